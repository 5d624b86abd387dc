/*
 * Interns the shader property names once, when the static fields initialise, so later lookups use
 * an integer key instead of hashing a string. Shader.PropertyToID returns the same id for the same
 * name, so values set by name elsewhere meet these fields.
 */
namespace Reef.Graphics;

/// <summary>Property ids the built-in shaders and passes use, resolved once.</summary>
internal static class ShaderProperty
{
    /// <summary>
    /// Ids count up in order of first request: if no name was interned before, this is 0 and Color
    /// is 1. They can differ between runs, so don't save or hard-code them.
    /// </summary>
    public static readonly int MainTex = Shader.PropertyToID("_MainTex");
    public static readonly int Color = Shader.PropertyToID("_Color");
    public static readonly int MatrixVP = Shader.PropertyToID("_MatrixVP");
    public static readonly int MatrixV = Shader.PropertyToID("_MatrixV");
    public static readonly int MatrixP = Shader.PropertyToID("_MatrixP");
    public static readonly int CameraColorTexture = Shader.PropertyToID("_CameraColorTexture");
    public static readonly int CameraDepthTexture = Shader.PropertyToID("_CameraDepthTexture");
    public static readonly int Time = Shader.PropertyToID("_Time");
    public static readonly int ObjectToWorld = Shader.PropertyToID("_ObjectToWorld");
    public static readonly int WorldToObject = Shader.PropertyToID("_WorldToObject");
    public static readonly int ScreenParams = Shader.PropertyToID("_ScreenParams");
    public static readonly int WorldSpaceCameraPos = Shader.PropertyToID("_WorldSpaceCameraPos");
    public static readonly int MainLightDirection = Shader.PropertyToID("_MainLightDirection");
    public static readonly int MainLightColor = Shader.PropertyToID("_MainLightColor");
    public static readonly int AmbientColor = Shader.PropertyToID("_AmbientColor");
    /// <summary>
    /// The string is the key, matched by exact case, and here it differs from the field name.
    /// </summary>
    public static readonly int PrevViewProj = Shader.PropertyToID("_PrevViewProjMatrix");
    public static readonly int InvViewProj = Shader.PropertyToID("_InvViewProjMatrix");
}
