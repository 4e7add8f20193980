using Gorge.Platform.Core;

namespace Gorge.Platform.Rendering;

/// <summary>
/// Base of things drawn in the world. <see cref="sharedMaterials"/> are the designer's materials;
/// reading <see cref="materials"/> gives this renderer its own copies once, so changes affect only it.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField]
    private Material[] shared = [];

    [NotCloned]
    private Material[]? instances;

    public bool castShadows = true;

    public bool receiveShadows = true;

    /// <summary>The materials as the designer set them (shared between copies).</summary>
    public Material[] sharedMaterials
    {
        get => instances ?? shared;
        set
        {
            shared = value;
            instances = null;
        }
    }

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = value is null ? [] : [value];
    }

    /// <summary>This renderer's own material instances, made on first access.</summary>
    public Material[] materials
    {
        get
        {
            if (instances is null)
            {
                instances = new Material[shared.Length];
                for (int i = 0; i < shared.Length; i++)
                {
                    instances[i] = new Material(shared[i]);
                }
            }

            return instances;
        }
    }

    public Material? material => materials.Length > 0 ? materials[0] : null;

    /// <summary>True once this renderer has its own material instances.</summary>
    public bool hasInstancedMaterials => instances is not null;

    /// <summary>The world-space box the renderer covers, for culling.</summary>
    public abstract Bounds bounds { get; }
}
