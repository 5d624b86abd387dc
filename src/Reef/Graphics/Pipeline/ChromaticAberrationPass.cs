namespace Reef.Graphics;

/// <summary>
/// The pipeline's post-processing step (550): while the camera's blended <see cref="ChromaticAberration"/> is active,
/// the camera colour goes through "Hidden/Reef/ChromaticAberration" into a temporary and is copied back.
/// </summary>
internal sealed class ChromaticAberrationPass(Material material) : RenderPass("ChromaticAberration", RenderPassEvent.PostProcessing)
{
    private static readonly int IntensityId = Shader.PropertyToID("_ChromaticAberrationIntensity");
    private static readonly int TempId = Shader.PropertyToID("_ChromaticAberrationTex");

    // Red is read a little outward and blue a little inward along the line from the screen centre, by an amount that
    // grows with the square of the distance, so the centre stays clean and the edges fringe.
    public const string Fragment = """
        #version 330 core
        in vec2 vUV;
        uniform sampler2D _MainTex;
        uniform float _ChromaticAberrationIntensity;
        out vec4 fragColor;
        void main()
        {
            vec2 fromCentre = vUV - 0.5;
            vec2 shift = fromCentre * dot(fromCentre, fromCentre) * 4.0 * 0.01 * _ChromaticAberrationIntensity;
            vec4 c = texture(_MainTex, vUV);
            c.r = texture(_MainTex, vUV + shift).r;
            c.b = texture(_MainTex, vUV - shift).b;
            fragColor = c;
        }
        """;

    /// <summary>Whether the camera's stack asks for the step this frame.</summary>
    public static bool IsActive(RenderingData data) =>
        data.usesIntermediateTexture && (data.volumeStack ?? VolumeManager.instance.stack).GetComponent<ChromaticAberration>().IsActive();

    /// <summary>Whether an enabled volume could switch the step on (the stack then needs the intermediate colour target).</summary>
    public static bool AnyVolumeAsks()
    {
        foreach (var v in VolumeManager.instance.Volumes)
        {
            if (v.isActiveAndEnabled && v.weight > 0f && v.sharedProfile is { } profile && profile.TryGet(out ChromaticAberration ca)
                && ca.active && ca.intensity.overrideState && ca.intensity.value > 0f) return true;
        }
        return false;
    }

    public override void Execute(RenderingData data, CommandBuffer cmd)
    {
        var settings = (data.volumeStack ?? VolumeManager.instance.stack).GetComponent<ChromaticAberration>();
        material.SetFloat(IntensityId, settings.intensity.value);
        var desc = data.cameraTargetDescriptor;
        desc.depthBufferBits = 0;
        cmd.GetTemporaryRT(TempId, desc, Assets.FilterMode.Bilinear);
        cmd.Blit(RenderingData.CameraColorTexture, TempId, material);
        cmd.Blit(TempId, RenderingData.CameraColorTexture);
        cmd.ReleaseTemporaryRT(TempId);
    }
}
