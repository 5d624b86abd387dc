namespace Reef.Core;

/// <summary>Which reset forgets a type's static state (see <see cref="StaticState"/>).</summary>
public enum ResetScope
{
    /// <summary>The frame loop's own state: <see cref="Engine.Reset"/> forgets it, and so does the host's reset.</summary>
    Engine,

    /// <summary>State of a whole run (devices, render settings, registries of live components, loaded bundles): only the host's reset forgets it.</summary>
    Run,
}
