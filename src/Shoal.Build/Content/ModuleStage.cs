namespace Shoal.Build.Content;

/// <summary>Which loader reads a module's bundles, which decides how they are named and whether tables are written.</summary>
public enum ModuleStage
{
    /// <summary>The game stage: named bundles, an asset map and a dependency table in the module folder.</summary>
    Game,

    /// <summary>The updater stage: one bundle per main asset, named after its path, loaded without tables or dependencies.</summary>
    Updater,
}
