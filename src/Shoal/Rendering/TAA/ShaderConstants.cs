using Reef.Graphics;

namespace Orvalle.TAA;

/// <summary>The property ids the TAA material reads, made once from their names.</summary>
public static class ShaderConstants
{
    /// <summary>"_TAA_Params": (jitter x, jitter y, feedback, 0).</summary>
    public static readonly int _TAA_Params = Shader.PropertyToID("_TAA_Params");

    /// <summary>"_TAA_Pretexture": the history texture read this frame.</summary>
    public static readonly int _TAA_pre_texture = Shader.PropertyToID("_TAA_Pretexture");

    /// <summary>"_PrevViewProjM_TAA": previous projection × previous view.</summary>
    public static readonly int _TAA_PrevViewProjM = Shader.PropertyToID("_PrevViewProjM_TAA");

    /// <summary>"_I_V_Current_jittered": inverse of the camera's world-to-camera matrix.</summary>
    public static readonly int _TAA_CurInvView = Shader.PropertyToID("_I_V_Current_jittered");

    /// <summary>"_I_P_Current_jittered": inverse of the jittered projection.</summary>
    public static readonly int _TAA_CurInvProj = Shader.PropertyToID("_I_P_Current_jittered");
}
