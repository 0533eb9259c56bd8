using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Vellum.Conditions;

namespace Game.Scripts.Hub.Layout;

/// <summary>How a character of the hub stands in one of its states.</summary>
public enum NpcPose { Idle, Work, Wave, Think }

/// <summary>A character of the hub: its look, and where and how it stands in each of its states.</summary>
public sealed class HubNpcLayout
{
    public const int MaxStates = 8;

    /// <summary>The character's balance name (its phrases and dialogs).</summary>
    [NotEmpty] public string id = "";
    /// <summary>The localisation key of the name shown over it.</summary>
    public string nameKey = "";
    public HubNpcLookLayout look = new();
    /// <summary>Within this distance of the character the talk button shows.</summary>
    [Min(0.5), Max(10)] public float talkRadius = 2f;
    /// <summary>A building whose panel's talk button starts <see cref="dialogCutscene"/>; empty for none.</summary>
    public string clickableBuilding = "";
    /// <summary>The cutscene that building's talk button starts.</summary>
    public string dialogCutscene = "";
    /// <summary>The first is taken when no state's conditions hold; among those that hold one is picked at random.</summary>
    [MaxCount(MaxStates), NotEmpty] public HubNpcStateLayout[] states = Array.Empty<HubNpcStateLayout>();
}

public sealed class HubNpcLookLayout
{
    [Min(0.5), Max(2)] public float height = 1f;
    [Min(0.5), Max(2)] public float width = 1f;
    public Color body = new(0.55f, 0.35f, 0.25f);
    public Color skin = new(0.93f, 0.78f, 0.62f);
    public Color limbs = new(0.35f, 0.28f, 0.22f);
    /// <summary>A hat, a beard, an apron: parts on the rig's head or spine, in its units.</summary>
    [MaxCount(16)] public HubNpcPartLayout[] parts = Array.Empty<HubNpcPartLayout>();
}

public sealed class HubNpcPartLayout
{
    public bool onHead = true;
    public HubPartShape shape = HubPartShape.Box;
    [Required] public Vector3 size;
    public Vector3 centre;
    public Color color = new(0.5f, 0.48f, 0.46f);
}

public sealed class HubNpcStateLayout
{
    [NotEmpty] public string name = "";
    public Condition[] conditions = Array.Empty<Condition>();
    [Required] public Vector3 position;
    public float facing;
    public NpcPose pose = NpcPose.Idle;
    /// <summary>Things shown only in this state (a workbench, a lantern), in the hub's axes.</summary>
    [MaxCount(HubLayout.MaxParts)] public HubPartLayout[] props = Array.Empty<HubPartLayout>();
}
