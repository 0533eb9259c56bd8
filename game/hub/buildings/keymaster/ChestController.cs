/*
 * Joins two children under one pooled object: a progress card borrowed from the pool and a look
 * instantiated from a template. Init must follow each take from the pool, since OnRelease drops
 * both children and the profile. While the profile is locked, OnUpdate feeds the card its time
 * each frame; after that only outside calls move the key count. OnUpdate stops at the unlock, so
 * the card's change from time to keys needs a fresh Init.
 */
using System.Numerics;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Models.Chests;
using Vellum.Tools.Pool;

namespace Game.Scripts.Hub.Buildings.KeyMaster;

/// <summary>
/// The key master's chest as it stands in the hub: its look, and over it the countdown while it unlocks, then the
/// keys held against its price.
/// </summary>
public sealed class ChestController : PoolableBehaviour
{
    public const string TemplateName = "Hub/KeyMasterChest";
    /// <summary>Height of the progress card over the chest.</summary>
    public const float ProgressHeight = 1.3f;

    public string progressViewTemplate = ChestProgressView.TemplateName;

    ChestProgressView? _progressView;
    OpenableChestProfile? _chestProfile;
    SceneObject? _spawnedView;
    bool _cooldownInProgress;

    public ChestProgressView? ProgressView => _progressView;
    public OpenableChestProfile? ChestProfile => _chestProfile;
    public SceneObject? SpawnedView => _spawnedView;

    public void Init(OpenableChestProfile chestProfile, string? chestViewTemplate)
    {
        _chestProfile = chestProfile;
        // The card rides with the chest, so it needs no follower.
        _progressView = Core.Pools.GetObject<ChestProgressView>(progressViewTemplate, Transform);
        if (_progressView != null)
        {
            _progressView.Transform.LocalPosition = new Vector3(0f, ProgressHeight, 0f);
            _progressView.DeactivateAll();
            // An open chest goes straight to the keys: a time of 0 turns the card's progress part
            // on and its time part off.
            if (!chestProfile.Locked) _progressView.SetCooldownTimeLeft(0f);
        }
        if (!string.IsNullOrEmpty(chestViewTemplate) && Templates.Exists(chestViewTemplate))
            _spawnedView = Templates.Instantiate(chestViewTemplate, Transform);
        _cooldownInProgress = false;
        UpdateOpeningProgress();
        if (chestProfile.Locked) Countdown();
    }

    protected override void OnUpdate()
    {
        if (_chestProfile is { Locked: true }) Countdown();
    }

    void Countdown()
    {
        if (_chestProfile != null && _progressView != null) _cooldownInProgress = _progressView.ShowCountdown(_chestProfile, _cooldownInProgress);
    }

    public void TryUpdateOpeningProgress()
    {
        // While the chest is locked the time stands in place of the keys, so a change of keys is
        // ignored; the next Init reads the amount anew.
        if (_chestProfile is { Locked: false }) UpdateOpeningProgress();
    }

    /// <summary>
    /// The card reads the price of the model's current chest, not that of _chestProfile.
    /// </summary>
    public void UpdateOpeningProgress() => _progressView?.ShowKeys();

    protected override void OnRelease()
    {
        _progressView?.Release();
        _progressView = null;
        // The look was instantiated, not pooled, so it is destroyed here; left alive, it would
        // stand beside the look of the next Init.
        if (_spawnedView.IsAlive()) SceneObject.Destroy(_spawnedView!);
        _spawnedView = null;
        _chestProfile = null;
        _cooldownInProgress = false;
    }

    public static SceneObject Build()
    {
        var o = new SceneObject(TemplateName);
        o.AddComponent<ChestController>();
        return o;
    }
}
