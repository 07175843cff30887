using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>
/// Base of everything drawn with materials. Reading <see cref="Material"/> or <see cref="Materials"/> gives
/// this renderer its own copies of the shared materials on first use (so a colour change touches only this
/// renderer); <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> read and write the materials as
/// they are, shared with every renderer that uses them.
/// </summary>
public abstract class Renderer : Component
{
    private static readonly ActiveSet<Renderer> Active = new();

    [TemplateField] private Material?[] _materials = [];
    [TemplateField] private MaterialPropertyBlock? _propertyBlock;

    // Which slots hold this renderer's own copy; a copied object starts sharing again.
    private bool[] _owned = [];

    /// <summary>The renderers that are active and enabled in the current scene, for the drawing backend.</summary>
    public static IReadOnlyList<Renderer> ActiveRenderers => Active.Items;

    /// <summary>The first material slot, shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>The first material slot as this renderer's own copy (made on first read).</summary>
    public Material? Material
    {
        get => OwnSlot(0);
        set => SetSlot(0, value, owned: true);
    }

    /// <summary>A copy of the slot list; setting it replaces every slot (the materials are used as given).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set => ReplaceSlots(value, owned: false);
    }

    /// <summary>Every slot as this renderer's own copy; setting it replaces every slot and owns the given materials.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
                OwnSlot(i);
            return (Material?[])_materials.Clone();
        }
        set => ReplaceSlots(value, owned: true);
    }

    /// <summary>The values drawn over the materials' own, or null when none were set.</summary>
    public MaterialPropertyBlock? PropertyBlock => _propertyBlock is { IsEmpty: false } ? _propertyBlock : null;

    /// <summary>Takes a copy of the block's values; an empty block clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock block)
    {
        // A fresh block each time: copies of this object share the old one.
        _propertyBlock = new MaterialPropertyBlock();
        block.CopyTo(_propertyBlock);
    }

    /// <summary>Fills <paramref name="target"/> with the renderer's block values.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock target)
    {
        if (_propertyBlock is null)
            target.Clear();
        else
            _propertyBlock.CopyTo(target);
    }

    /// <summary>The world-space box around what is drawn.</summary>
    public virtual Bounds Bounds => new(Transform.Position, Vector3.Zero);

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);

    /// <summary>The axis-aligned world box around a local box under this renderer's transform.</summary>
    protected Bounds WorldBounds(Bounds local)
    {
        Matrix4x4 m = Transform.LocalToWorld;
        Vector3 min = local.Min, max = local.Max;
        var box = new Bounds(Vector3.Transform(min, m), Vector3.Zero);
        for (int corner = 1; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) != 0 ? max.X : min.X, (corner & 2) != 0 ? max.Y : min.Y, (corner & 4) != 0 ? max.Z : min.Z);
            box.Encapsulate(Vector3.Transform(p, m));
        }
        return box;
    }

    private Material? OwnSlot(int index)
    {
        if (index >= _materials.Length)
            return null;
        EnsureOwnedLength();
        if (!_owned[index] && _materials[index] is { } shared)
        {
            _materials[index] = new Material(shared) { Name = shared.Name + " (Instance)" };
            _owned[index] = true;
        }
        return _materials[index];
    }

    private void SetSlot(int index, Material? material, bool owned)
    {
        if (index >= _materials.Length)
            Array.Resize(ref _materials, index + 1);
        EnsureOwnedLength();
        _materials[index] = material;
        _owned[index] = owned && material is not null;
    }

    private void ReplaceSlots(Material?[] materials, bool owned)
    {
        _materials = (Material?[])materials.Clone();
        _owned = new bool[_materials.Length];
        for (int i = 0; i < _owned.Length; i++)
            _owned[i] = owned && _materials[i] is not null;
    }

    private void EnsureOwnedLength()
    {
        if (_owned.Length != _materials.Length)
            Array.Resize(ref _owned, _materials.Length);
    }
}
