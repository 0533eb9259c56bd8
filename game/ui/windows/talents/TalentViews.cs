using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Scripts.Balance.Talents;
using Game.Scripts.Models.Talents;
using Vellum.Tools.Components;
using FrameworkButton = Vellum.Tools.Buttons.Button;

namespace Game.Scripts.Windows.Talents;

/// <summary>A cell of a talent board; an empty position shows only this.</summary>
public class BaseTalentCellView : BaseBehaviour { }

/// <summary>
/// One talent on a board: its icon on a plate whose look follows the talent's type and whether it is owned,
/// locked (out of reach or above the player's level) or on offer; in a confirmation it shows in the popup look.
/// </summary>
public sealed class TalentView : BaseTalentCellView
{
    public Image iconImage = null!;
    public Image backgroundImage = null!;
    public FrameworkButton button = null!;
    public Outline outline = null!;
    public Shadow shadow = null!;
    /// <summary>Marks the state for eyes that do not tell colours apart: a lock or a tick.</summary>
    [Vellum.Tools.Attributes.NotRequiredField] public Image? stateBadge;

    public event Action? SelectedEvent;

    TalentTypeBalance? _talentTypeBalance;
    TalentInfo? _info;
    bool _isLocked = true;
    bool _isOwned;
    bool _isPopup;
    Action? _onClick;
    string _objectId = "";

    public TalentInfo? Info => _info;
    public bool IsLocked => _isLocked;
    public bool IsOwned => _isOwned;
    public bool IsPopup => _isPopup;
    /// <summary>The cell's name for cutscenes that point at it; empty in the popup look.</summary>
    public string ObjectId => _objectId;

    protected override void OnCreate()
    {
        base.OnCreate();
        _onClick = OnClicked;
        button.ClickedEvent += _onClick;
    }

    void OnClicked() => SelectedEvent?.Invoke();

    public void Init(TalentInfo talent, bool isPopup)
    {
        _info = talent;
        iconImage.Sprite = SpriteAtlas.Default.TryGet(talent.Balance.icon, out var icon) ? icon : null;
        _talentTypeBalance = Core.Balance.talents.GetTalentTypeBalance(talent.Balance.talentType);
        _isPopup = isPopup;
        _isOwned = talent.IsEquipped;
        _isLocked = !talent.IsReachable || !talent.IsAvailableByLevel;
        UpdateState();
        var id = isPopup ? "" : string.Format("Talent_{0}_{1}_{2}", talent.ParentTable.Id, talent.X, talent.Y);
        // Kept while the cell shows the same place, so a refresh of the board builds no new text.
        if (id != _objectId) _objectId = id;
        Owner.Name = isPopup ? "TalentPopup" : _objectId;
    }

    public void SetOwned(bool owned)
    {
        _isOwned = owned;
        UpdateState();
    }

    public void SetLocked(bool locked)
    {
        _isLocked = locked;
        UpdateState();
    }

    /// <summary>Drops its listeners when the cell is given back.</summary>
    public void Release()
    {
        SelectedEvent = null;
        _objectId = "";
        _info = null;
    }

    void UpdateState()
    {
        var look = _talentTypeBalance;
        if (look == null) return;
        outline.EffectColor = look.iconOutlineColor;
        string background;
        if (_isPopup)
        {
            background = look.popupBackground;
            iconImage.Color = look.availableIconColor;
            outline.Enabled = true;
            shadow.Enabled = false;
            backgroundImage.Color = TalentsWindowLook.AvailablePlate(look.typeId);
        }
        else if (_isOwned)
        {
            background = look.ownedBackground;
            iconImage.Color = look.ownedIconColor;
            outline.Enabled = true;
            outline.EffectColor = look.ownedIconOutlineColor;
            shadow.Enabled = true;
            shadow.EffectColor = look.ownedIconShadowColor;
            backgroundImage.Color = TalentsWindowLook.OwnedPlate;
        }
        else if (_isLocked)
        {
            background = look.blockedBackground;
            iconImage.Color = look.blockedIconColor;
            outline.Enabled = false;
            shadow.Enabled = false;
            backgroundImage.Color = TalentsWindowLook.BlockedPlate;
        }
        else
        {
            background = look.availableBackground;
            iconImage.Color = look.availableIconColor;
            outline.Enabled = true;
            shadow.Enabled = false;
            backgroundImage.Color = TalentsWindowLook.AvailablePlate(look.typeId);
        }
        backgroundImage.Sprite = SpriteAtlas.Default.TryGet(background, out var sprite) ? sprite : backgroundImage.Sprite;
        if (stateBadge != null)
        {
            var badge = _isPopup ? null : _isOwned ? "Check" : _isLocked ? "Lock" : null;
            stateBadge.Owner.SetActive(badge != null);
            if (badge != null && SpriteAtlas.Default.TryGet(badge, out var b)) stateBadge.Sprite = b;
        }
    }

    protected override void OnDestroy()
    {
        if (button != null && _onClick != null) button.ClickedEvent -= _onClick;
        base.OnDestroy();
    }
}

/// <summary>"LVL n" beside a board's row: the player level the row asks for.</summary>
public sealed class PlayerLevelMarkView : BaseBehaviour
{
    public Label text = null!;

    int _level = int.MinValue;

    public int Level
    {
        get => _level;
        set
        {
            if (value == _level) return;
            _level = value;
            text.Text = Engine.Localization.Localization.Get("talents.level_mark", value);
        }
    }
}

/// <summary>
/// The cells of one board, row 0 at the bottom. The cells are made for the board's shape once and filled again on
/// every refresh; a tap on a talent raises <see cref="TalentSelectedEvent"/> with it.
/// </summary>
public sealed class TalentsGridController : BaseBehaviour
{
    public RectTransform cellsContainer = null!;
    public RectTransform progressBar = null!;
    /// <summary>Up to the level the trainer allows now.</summary>
    public RectTransform progressBarAvailableBackground = null!;
    /// <summary>Up to the player's level.</summary>
    public RectTransform progressBarFill = null!;

    public event Action<TalentInfo>? TalentSelectedEvent;

    public readonly List<List<BaseTalentCellView>> SpawnedCells = new();
    readonly List<TalentView> _talentViews = new();
    readonly List<Action> _cellHandlers = new();
    readonly List<TalentInfo?> _cellTalents = new();
    readonly List<PlayerLevelMarkView> _marks = new();

    /// <summary>The level mark of each row, bottom row first.</summary>
    public IReadOnlyList<PlayerLevelMarkView> LevelMarks => _marks;

    public void Fill(List<List<TalentInfo?>> grid)
    {
        if (!HasShape(grid)) Build(grid);
        int k = 0;
        for (int y = 0; y < grid.Count; y++)
        {
            var row = grid[y];
            int required = -1;
            for (int x = 0; x < row.Count; x++)
            {
                var talent = row[x];
                if (talent?.Balance == null) continue;
                if (required < 0) required = talent.RequiredLevel;
                _cellTalents[k] = talent;
                _talentViews[k].Init(talent, false);
                k++;
            }
            _marks[y].Level = required;
        }
    }

    bool HasShape(List<List<TalentInfo?>> grid)
    {
        if (grid.Count != SpawnedCells.Count) return false;
        for (int y = 0; y < grid.Count; y++)
        {
            var row = grid[y];
            var cells = SpawnedCells[y];
            if (row.Count != cells.Count) return false;
            for (int x = 0; x < row.Count; x++)
                if ((row[x]?.Balance != null) != cells[x] is TalentView) return false;
        }
        return true;
    }

    void Build(List<List<TalentInfo?>> grid)
    {
        Clear();
        for (int y = 0; y < grid.Count; y++)
        {
            var cells = new List<BaseTalentCellView>();
            var row = grid[y];
            for (int x = 0; x < row.Count; x++)
            {
                if (row[x]?.Balance == null)
                {
                    cells.Add(TalentsWindowLook.BuildEmptyCell(cellsContainer, x, y, grid.Count));
                    continue;
                }
                var view = TalentsWindowLook.BuildTalentCell(cellsContainer, x, y, grid.Count);
                var index = _talentViews.Count;
                Action handler = () => OnCellSelected(index);
                view.SelectedEvent += handler;
                _talentViews.Add(view);
                _cellHandlers.Add(handler);
                _cellTalents.Add(row[x]);
                cells.Add(view);
            }
            SpawnedCells.Add(cells);
            _marks.Add(TalentsWindowLook.BuildLevelMark(cellsContainer, y, grid.Count));
        }
    }

    void OnCellSelected(int index)
    {
        if (_cellTalents[index] is { } talent) TalentSelectedEvent?.Invoke(talent);
    }

    /// <summary>The talent view at a board position, or none.</summary>
    public TalentView? GetView(int x, int y) =>
        y >= 0 && y < SpawnedCells.Count && x >= 0 && x < SpawnedCells[y].Count ? SpawnedCells[y][x] as TalentView : null;

    public void Clear()
    {
        foreach (var view in _talentViews) view.Release();
        for (int i = cellsContainer.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(cellsContainer.GetChild(i).Owner);
        SpawnedCells.Clear();
        _talentViews.Clear();
        _cellHandlers.Clear();
        _cellTalents.Clear();
        _marks.Clear();
    }
}
