using Reef.Core;
using Reef.Graphics;
using Reef.Mathematics;

namespace Shoal;

/// <summary>
/// Makes a fish flash when hit by laying rim-light values over its renderers' property blocks, and takes them off
/// again, never touching a material. The renderers and their untouched blocks are recorded once at creation; the
/// flash lasts from <see cref="Translate"/> to <see cref="Recover"/>, which Lua calls.
/// </summary>
public sealed class FishHitProperties : Behaviour
{
    private static readonly int RimBlendId = Shader.PropertyToID("_RimBlend");
    private static readonly int RimColorId = Shader.PropertyToID("_RimColor");
    private static readonly int RimInnerColorId = Shader.PropertyToID("_RimInnerColor");
    private static readonly int RimWidthId = Shader.PropertyToID("_RimWidth");
    private static readonly int RimInnerPowerId = Shader.PropertyToID("_RimInnerPower");
    private static readonly int RimAlphaPowerId = Shader.PropertyToID("_RimAlphaPower");
    private static readonly int RimAllPowerId = Shader.PropertyToID("_RimAllPower");

    /// <summary>Value for "_RimColor".</summary>
    public Color rimColor = new(0f, 0f, 0f, 0f);

    /// <summary>Value for "_RimInnerColor".</summary>
    public Color rimInnerColor = new(0f, 0f, 0f, 0f);

    /// <summary>Value for "_RimWidth".</summary>
    public float rimWidth;

    /// <summary>Value for "_RimInnerPower"; a zero power would blow up the shader's pow, hence the tiny default.</summary>
    public float rimInnerPower = 0.0001f;

    /// <summary>Value for "_RimAlphaPower".</summary>
    public float rimAlphaPower = 0.0001f;

    /// <summary>Value for "_RimAllPower".</summary>
    public float rimAllPower;

    /// <summary>Value for "_RimBlend".</summary>
    public float rimBlend;

    /// <summary>Carried in the documents; the game does not use it.</summary>
    public bool hasRead;

    /// <summary>Carried in the documents; the game does not use it.</summary>
    public bool isTranslate;

    [Serialized]
    private bool preview;

    // One block per recorded renderer, as it was at creation; the work block is shared by all renderers.
    internal MaterialPropertyBlock[]? defaultBlocks;
    internal MaterialPropertyBlock? rimBlendBlock;
    internal Renderer[]? renderers;

    /// <summary>The preview switch; turning it off takes any flash off.</summary>
    public bool Preview
    {
        get => preview;
        set
        {
            preview = value;
            if (!value) Recover();
        }
    }

    /// <summary>Lays the rim values over every recorded renderer.</summary>
    public void Translate() => __Translate(this);

    /// <summary>Gives every recorded renderer back the block it had at creation.</summary>
    public void Recover() => __Recover(this);

    /// <summary>Copies the rim values of the target's materials into its fields; later renderers win.</summary>
    public static void Read(FishHitProperties target)
    {
        foreach (var renderer in target.GetComponentsInChildren<Renderer>())
        {
            var material = Application.isPlaying ? renderer.material : renderer.sharedMaterial;
            if (material is null) continue;
            if (material.HasProperty(RimBlendId)) target.rimBlend = material.GetFloat(RimBlendId);
            if (material.HasProperty(RimColorId)) target.rimColor = material.GetColor(RimColorId);
            if (material.HasProperty(RimInnerColorId)) target.rimInnerColor = material.GetColor(RimInnerColorId);
            if (material.HasProperty(RimWidthId)) target.rimWidth = material.GetFloat(RimWidthId);
            if (material.HasProperty(RimInnerPowerId)) target.rimInnerPower = material.GetFloat(RimInnerPowerId);
            if (material.HasProperty(RimAlphaPowerId)) target.rimAlphaPower = material.GetFloat(RimAlphaPowerId);
            if (material.HasProperty(RimAllPowerId)) target.rimAllPower = material.GetFloat(RimAllPowerId);
        }
    }

    /// <summary>Records the renderers of the hierarchy that are active now, and their blocks.</summary>
    internal static void Recorder(FishHitProperties target)
    {
        var found = target.GetComponentsInChildren<Renderer>();
        if (found.Length == 0) return;
        target.renderers = found;
        target.defaultBlocks = new MaterialPropertyBlock[found.Length];
        target.rimBlendBlock = new MaterialPropertyBlock();
        for (var i = 0; i < found.Length; i++)
        {
            var block = new MaterialPropertyBlock();
            found[i].GetPropertyBlock(block);
            target.defaultBlocks[i] = block;
        }
    }

    internal static void __Translate(FishHitProperties target)
    {
        if (target.renderers is null || target.rimBlendBlock is null) return;
        var block = target.rimBlendBlock;
        foreach (var renderer in target.renderers)
        {
            // A renderer destroyed since creation is gone to the engine; there is nothing left to flash.
            if (renderer.IsDestroyed) continue;
            var material = renderer.sharedMaterial;
            if (material is null) continue;
            renderer.GetPropertyBlock(block);
            var put = false;
            put |= PutFloat(block, material, RimBlendId, target.rimBlend);
            put |= PutColor(block, material, RimColorId, target.rimColor);
            put |= PutColor(block, material, RimInnerColorId, target.rimInnerColor);
            put |= PutFloat(block, material, RimWidthId, target.rimWidth);
            put |= PutFloat(block, material, RimInnerPowerId, target.rimInnerPower);
            put |= PutFloat(block, material, RimAlphaPowerId, target.rimAlphaPower);
            put |= PutFloat(block, material, RimAllPowerId, target.rimAllPower);
            if (put) renderer.SetPropertyBlock(block);
        }
    }

    internal static void __Recover(FishHitProperties target)
    {
        if (target.renderers is null || target.defaultBlocks is null) return;
        for (var i = 0; i < target.renderers.Length; i++)
        {
            if (target.renderers[i].IsDestroyed) continue;
            target.renderers[i].SetPropertyBlock(target.defaultBlocks[i]);
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (Application.isPlaying) Recorder(this);
    }

    private static bool PutFloat(MaterialPropertyBlock block, Material material, int id, float value)
    {
        if (!material.HasProperty(id)) return false;
        block.SetFloat(id, value);
        return true;
    }

    private static bool PutColor(MaterialPropertyBlock block, Material material, int id, Color value)
    {
        if (!material.HasProperty(id)) return false;
        block.SetColor(id, value);
        return true;
    }
}
