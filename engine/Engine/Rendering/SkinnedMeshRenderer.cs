using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// A body or an armour piece made of parts that each follow one bone. A piece built apart from a body (an
/// equipment template) keeps its parts under its own object until <see cref="SetBones"/> binds each part to the
/// body's bone of the part's bone name, so the piece moves with the body. Destroying the piece destroys its parts,
/// wherever they hang.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    readonly List<MeshRenderer> _parts = new();
    readonly List<string> _boneNames = new();
    readonly List<Material> _ownMaterials = new();
    readonly List<Mesh?> _ownMeshes = new();
    IReadOnlyList<Transform> _bones = Array.Empty<Transform>();
    Material? _sharedMaterial;

    /// <summary>The bone the body hangs from (cameras circle it, for instance).</summary>
    public Transform? RootBone { get; set; }
    public IReadOnlyList<Transform> Bones => _bones;
    public IReadOnlyList<MeshRenderer> Parts => _parts;

    /// <summary>One material over every part; null gives each part back its own. A merged part drops its vertex colours under it.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            for (int i = 0; i < _parts.Count; i++)
            {
                _parts[i].Material = value ?? _ownMaterials[i];
                if (_ownMeshes[i] is { Plain: { } plain } own) _parts[i].Mesh = value != null ? plain : own;
            }
        }
    }

    /// <summary>Adds a part that follows the bone named <paramref name="boneName"/> once bones are set.</summary>
    public void AddPart(MeshRenderer part, string boneName)
    {
        ArgumentNullException.ThrowIfNull(part);
        _parts.Add(part);
        _boneNames.Add(boneName ?? "");
        _ownMaterials.Add(part.Material);
        _ownMeshes.Add(part.Mesh);
        if (_sharedMaterial != null)
        {
            part.Material = _sharedMaterial;
            if (part.Mesh?.Plain is { } plain) part.Mesh = plain;
        }
        Bind(_parts.Count - 1);
    }

    /// <summary>Takes the body's bones; each part moves under the bone of its name (parts with no match stay where they are).</summary>
    public void SetBones(Transform? rootBone, IReadOnlyList<Transform> bones)
    {
        ArgumentNullException.ThrowIfNull(bones);
        RootBone = rootBone;
        _bones = bones;
        for (int i = 0; i < _parts.Count; i++) Bind(i);
    }

    public Transform? FindBone(string name)
    {
        for (int i = 0; i < _bones.Count; i++)
            if (_bones[i] != null && _bones[i].Owner.Name == name) return _bones[i];
        return null;
    }

    void Bind(int i)
    {
        var bone = FindBone(_boneNames[i]);
        var part = _parts[i];
        if (bone != null && part.Transform.Parent != bone) part.Transform.SetParent(bone, false);
    }

    protected internal override void OnDestroy()
    {
        foreach (var p in _parts)
            if (p.IsAlive() && !p.Owner.IsDestroyed && p.Owner != Owner) SceneObject.Destroy(p.Owner);
        _parts.Clear();
    }
}
