using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Game.Scripts.Balance;
using Game.Scripts.Characters.Templates;
using Game.Scripts.Hub.Layout;
using Game.Scripts.Hub.Npcs;
using Layers = Engine.Physics.Layers;

namespace Game.Scripts.Windows.Speeches;

/// <summary>
/// The speakers' portraits: each speaker's own model (the hero's rig, a hub character's look, a hooded stranger
/// for anyone else) stands alone far below the scene on a layer of its own, and a camera draws its head and
/// shoulders into the speaker's texture once. The texture is drawn again only when it was made anew (another
/// scene, or the GPU side freed after a long time unseen); otherwise the models and cameras stay switched off.
/// </summary>
public sealed class DialogPortraits
{
    public const int PortraitLayer = 14;
    public const string PortraitLayerName = "DialogPortrait";
    public const int TextureSize = 256;
    /// <summary>Where the studio stands: below anything a scene shows, and below the equipment's hero.</summary>
    public static readonly Vector3 StagePosition = new(0f, -600f, 0f);
    /// <summary>Models stand this far apart, so no camera sees another speaker.</summary>
    public const float SlotSpacing = 8f;
    /// <summary>Head-on with a turn toward the other side of the dialog.</summary>
    public const float TurnDegrees = 22f;
    public const float KeyLightIntensity = 2f;
    // Frames a texture may go unseen before the GPU side may have been freed (a little under the cache's limit).
    const int StaleFrames = RenderTargetCache<int>.StaleFrames - 30;

    /// <summary>Whoever has no look of their own: a grey-bearded traveller in a wide hat, cloaked in the colour of their kind.</summary>
    static CharacterRig Stranger(Color cloak) => new()
    {
        Body = cloak, Skin = new Color(0.93f, 0.8f, 0.66f), Limbs = Shade(cloak, 0.75f),
        Parts =
        [
            new(RigJoint.Head, PrimitiveKind.Cylinder, HatColor, new(0.56f, 0.03f, 0.56f), new(0f, 0.29f, 0f)),
            new(RigJoint.Head, PrimitiveKind.Cylinder, HatColor, new(0.26f, 0.14f, 0.26f), new(0f, 0.36f, 0f)),
            new(RigJoint.Head, PrimitiveKind.Cube, new Color(0.78f, 0.78f, 0.8f), new(0.22f, 0.24f, 0.1f), new(0f, 0.0f, 0.15f)),
        ],
    };

    static readonly Color HatColor = new(0.36f, 0.27f, 0.18f);

    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    sealed class Entry
    {
        public readonly RenderTexture Texture;
        public SceneObject? Model;
        public Camera? Camera;
        public Light? Light;
        public bool Rendered;
        public int RenderFrame = -1;

        public Entry(string name) => Texture = new RenderTexture(TextureSize, TextureSize, name: "Portrait " + name);
    }

    sealed class State
    {
        public readonly DialogPortraits Portraits = new();
    }

    static readonly LoopLocal<State> Local = new(static _ => new State());

    /// <summary>This loop's portraits.</summary>
    public static DialogPortraits Current => Local.Value.Portraits;

    readonly Dictionary<SpeakerBalance, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Entry> _rendering = new(4);
    SceneObject? _stage;
    int _slots;

    /// <summary>Textures drawn since the loop began (a test sees that a portrait is drawn once, not every page).</summary>
    public int RenderCount { get; private set; }

    /// <summary>The speaker's portrait; drawn this frame when it has not been yet.</summary>
    public RenderTexture Get(SpeakerBalance speaker)
    {
        ArgumentNullException.ThrowIfNull(speaker);
        if (!_entries.TryGetValue(speaker, out var entry))
        {
            entry = new Entry(speaker.Name);
            _entries[speaker] = entry;
        }
        if (!entry.Model.IsAlive()) Build(speaker, entry);
        var texture = entry.Texture;
        var stale = texture.IsReleased || (entry.Rendered && Time.FrameCount - Math.Max(texture.LastUsedFrame, entry.RenderFrame) > StaleFrames);
        if (!entry.Rendered || stale) Render(entry);
        return texture;
    }

    /// <summary>The model the speaker's portrait is drawn from (null until first asked for).</summary>
    public SceneObject? ModelOf(SpeakerBalance speaker) => _entries.TryGetValue(speaker, out var e) && e.Model.IsAlive() ? e.Model : null;

    /// <summary>A hub character whose shown name is the speaker's, if there is one.</summary>
    public static HubNpcLookLayout? HubLookOf(SpeakerBalance speaker)
    {
        var npcs = HubLayouts.Current?.Layout.npcs;
        var key = speaker.speakerNameLoc?.key;
        if (npcs == null || string.IsNullOrEmpty(key)) return null;
        foreach (var npc in npcs)
            if (npc != null && npc.nameKey == key) return npc.look;
        return null;
    }

    void Render(Entry entry)
    {
        entry.Model!.SetActive(true);
        entry.Camera!.Enabled = true;
        entry.Light!.Enabled = true;
        entry.Rendered = true;
        entry.RenderFrame = Time.FrameCount;
        if (!_rendering.Contains(entry)) _rendering.Add(entry);
        RenderCount++;
    }

    // After the frame that drew them: the cameras and models are off until a texture needs drawing again.
    void Tick()
    {
        for (int i = _rendering.Count - 1; i >= 0; i--)
        {
            var e = _rendering[i];
            if (Time.FrameCount <= e.RenderFrame) continue;
            if (e.Camera.IsAlive()) e.Camera!.Enabled = false;
            if (e.Light.IsAlive()) e.Light!.Enabled = false;
            if (e.Model.IsAlive()) e.Model!.SetActive(false);
            _rendering.RemoveAt(i);
        }
    }

    void EnsureStage()
    {
        if (_stage.IsAlive()) return;
        // A new scene: what the old one held is gone, every texture is drawn again on first use.
        _slots = 0;
        _rendering.Clear();
        foreach (var e in _entries.Values)
        {
            e.Model = null;
            e.Camera = null;
            e.Light = null;
            e.Rendered = false;
        }
        Layers.SetName(PortraitLayer, PortraitLayerName);
        _stage = new SceneObject("Dialog Portraits") { Layer = PortraitLayer };
        _stage.Transform.Position = StagePosition;
        _stage.AddComponent<DialogPortraitsStage>().Portraits = this;
    }

    void Build(SpeakerBalance speaker, Entry entry)
    {
        EnsureStage();
        var slot = new SceneObject("Portrait " + speaker.Name) { Layer = PortraitLayer };
        slot.Transform.SetParent(_stage!.Transform, false);
        slot.Transform.LocalPosition = new Vector3(_slots++ * SlotSpacing, 0f, 0f);

        var model = new SceneObject("Model") { Layer = PortraitLayer };
        model.Transform.SetParent(slot.Transform, false);
        var height = BuildModel(speaker, model);
        AddEyes(model.GetComponent<PrimitiveRig>(), height);
        // The hero on the left looks right, the other speaker on the right looks left; both face the camera.
        var turn = speaker.typeId == SpeakerTypeId.Player ? -TurnDegrees : TurnDegrees;
        model.Transform.LocalRotation = MathX.Euler(0f, 180f + turn, 0f);
        model.SetLayerRecursively(PortraitLayer);

        // Head and shoulders: from the chest to above the hat, seen from the front, a little from above.
        var focus = new Vector3(0f, 1.63f * height, 0f);
        var cameraObject = new SceneObject("Camera") { Layer = PortraitLayer };
        cameraObject.Transform.SetParent(slot.Transform, false);
        cameraObject.Transform.LocalPosition = focus + new Vector3(0f, 0.5f, -4f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 0.43f * height;
        camera.CullingMask = 1 << PortraitLayer;
        camera.ClearColor = new Color(0f, 0f, 0f, 0f);
        camera.TargetTexture = entry.Texture;
        camera.PostProcessing = false;
        camera.Depth = -101f;
        camera.NearClip = 0.1f;
        camera.FarClip = 10f;
        cameraObject.Transform.LookAt(slot.Transform.Position + focus);
        camera.Enabled = false;
        // Its own key light by the camera, so the face is lit the same in every scene.
        var key = new SceneObject("Key Light") { Layer = PortraitLayer };
        key.Transform.SetParent(slot.Transform, false);
        key.Transform.LocalPosition = focus + new Vector3(0.9f, 0.9f, -1.8f);
        var light = key.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.95f, 0.88f);
        light.Intensity = KeyLightIntensity;
        light.Range = 6f;
        light.Shadows = false;
        light.Enabled = false;
        entry.Light = light;
        slot.SetActive(true);
        model.SetActive(false);

        entry.Model = model;
        entry.Camera = camera;
        entry.Rendered = false;
    }

    static readonly Color EyeColor = new(0.1f, 0.08f, 0.08f);

    // The rigs have plain heads; a portrait this close needs a pair of eyes to read as a face.
    static void AddEyes(PrimitiveRig? rig, float height)
    {
        if (rig == null) return;
        var size = new Vector3(0.05f, 0.06f, 0.03f) * height;
        rig.AddPart(rig.Head, PrimitiveKind.Sphere, EyeColor, size, new Vector3(-0.06f, 0.19f, 0.155f) * height);
        rig.AddPart(rig.Head, PrimitiveKind.Sphere, EyeColor, size, new Vector3(0.06f, 0.19f, 0.155f) * height);
    }

    /// <summary>Builds the speaker's look under <paramref name="model"/>; gives its height (1 = the hero's).</summary>
    static float BuildModel(SpeakerBalance speaker, SceneObject model)
    {
        if (speaker.typeId == SpeakerTypeId.Player)
        {
            CharacterTemplates.Hero.Build(model);
            return CharacterTemplates.Hero.Height;
        }
        if (HubLookOf(speaker) is { } look)
        {
            NpcBuilder.BuildRig(model, look);
            return look.height;
        }
        var rig = Stranger(Shade(DialogWindowLook.TintOf(speaker), 0.45f));
        rig.Build(model);
        return rig.Height;
    }

    /// <summary>The studio's own per-frame step.</summary>
    internal sealed class DialogPortraitsStage : Behaviour
    {
        public DialogPortraits? Portraits;

        protected override void OnLateUpdate() => Portraits?.Tick();
    }
}
