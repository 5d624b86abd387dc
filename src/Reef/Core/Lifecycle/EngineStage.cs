namespace Reef.Core;

/// <summary>The points of a frame where other areas plug in, in the order they run.</summary>
public enum EngineStage
{
    /// <summary>After the clocks advance, before the main-thread queue drains.</summary>
    FrameStart,

    /// <summary>The window backend feeds keyboard and mouse state, just before it is latched.</summary>
    Input,

    /// <summary>After input is latched: pointer events reach their handlers.</summary>
    PointerEvents,

    /// <summary>In each fixed step, after the fixed updates: physics and contact events.</summary>
    Physics,

    /// <summary>After routines resume: tweens advance.</summary>
    Tweens,

    /// <summary>After tweens: animators advance and fire clip events.</summary>
    Animation,

    /// <summary>After late update: cameras render through the pipeline.</summary>
    Render,

    /// <summary>Before the behaviours' GUI call-ins: the immediate-mode GUI begins its pass.</summary>
    GuiBegin,

    /// <summary>After the behaviours' GUI call-ins: the immediate-mode GUI ends its pass and draws.</summary>
    GuiEnd,

    /// <summary>After the GUI: the frame is presented.</summary>
    Present,

    /// <summary>Last: after end-of-frame routines, deferred destruction and scene activation.</summary>
    FrameEnd,
}
