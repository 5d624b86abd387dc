namespace Reef.Graphics;

/// <summary>Names a render target in a command buffer: a built-in target, a property id (temporaries, globals) or a render texture.</summary>
public readonly struct RenderTargetIdentifier : IEquatable<RenderTargetIdentifier>
{
    private RenderTargetIdentifier(BuiltinRenderTarget builtin, int nameId, Assets.Texture? texture)
    {
        Builtin = builtin;
        NameId = nameId;
        AnyTexture = texture;
    }

    /// <summary>The built-in target, meaningful when <see cref="NameId"/> is -1 and <see cref="Texture"/> is null.</summary>
    public BuiltinRenderTarget Builtin { get; }

    /// <summary>The property id of a named target, or -1.</summary>
    public int NameId { get; }

    /// <summary>The render texture, or null.</summary>
    public RenderTexture? Texture => AnyTexture as RenderTexture;

    /// <summary>The texture named (a render texture, or any texture as a blit source), or null.</summary>
    public Assets.Texture? AnyTexture { get; }

    /// <summary>Whether this is a built-in target.</summary>
    public bool IsBuiltin => NameId < 0 && AnyTexture is null;

    /// <summary>The camera's own target.</summary>
    public static RenderTargetIdentifier CameraTarget => new(BuiltinRenderTarget.CameraTarget, -1, null);

    /// <summary>A target named by property id.</summary>
    public static implicit operator RenderTargetIdentifier(int nameId) => new(BuiltinRenderTarget.CameraTarget, nameId, null);

    /// <summary>A target named by property name.</summary>
    public static implicit operator RenderTargetIdentifier(string name) => new(BuiltinRenderTarget.CameraTarget, Shader.PropertyToID(name), null);

    /// <summary>A render texture.</summary>
    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(BuiltinRenderTarget.CameraTarget, -1, texture);

    /// <summary>A texture (only render textures can be drawn into; any texture can be a source).</summary>
    public static implicit operator RenderTargetIdentifier(Assets.Texture texture) => new(BuiltinRenderTarget.CameraTarget, -1, texture);

    /// <summary>A built-in target.</summary>
    public static implicit operator RenderTargetIdentifier(BuiltinRenderTarget builtin) => new(builtin, -1, null);

    /// <inheritdoc />
    public bool Equals(RenderTargetIdentifier other) => Builtin == other.Builtin && NameId == other.NameId && ReferenceEquals(AnyTexture, other.AnyTexture);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is RenderTargetIdentifier other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(Builtin, NameId, AnyTexture);

    /// <summary>Same target.</summary>
    public static bool operator ==(RenderTargetIdentifier a, RenderTargetIdentifier b) => a.Equals(b);

    /// <summary>Different targets.</summary>
    public static bool operator !=(RenderTargetIdentifier a, RenderTargetIdentifier b) => !a.Equals(b);

    /// <inheritdoc />
    public override string ToString() =>
        AnyTexture is not null ? AnyTexture.name : NameId >= 0 ? Shader.PropertyName(NameId) : Builtin.ToString();
}
