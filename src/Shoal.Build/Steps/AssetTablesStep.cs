using AssetManager;
using Shoal.Build.Content;

namespace Shoal.Build.Steps;

/// <summary>
/// Writes the asset map and the dependency table of every game module into its folder, where the player reads
/// them once the game's name is set to the module's name. The map holds the module's own assets; the table holds
/// its bundles and every bundle they reach, since the player loads dependencies through the table alone.
/// </summary>
public sealed class AssetTablesStep : IBuildStep
{
    /// <inheritdoc />
    public string Name => "asset tables";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        var plan = context.Bundles ?? throw new InvalidOperationException("the bundles step must run before the asset tables step");
        var byName = plan.Bundles.ToDictionary(b => b.Name, StringComparer.Ordinal);
        foreach (var module in context.Modules.Where(m => m.Stage == ModuleStage.Game))
        {
            var own = plan.Bundles.Where(b => b.Module == module).ToList();
            var map = new AssetBundleMap();
            foreach (var asset in own.SelectMany(b => b.Assets).Where(a => a.InAssetMap))
                map.AddAssetEntity(new AssetEntity { Path = asset.Key, AssetName = asset.ObjectName, AssetBundleName = asset.Bundle.Name });

            var depend = new AssetBundleDependence();
            foreach (var bundle in Reachable(own, byName))
                depend.AddDepends(bundle.Name, [.. bundle.Dependencies]);

            context.WriteShipped(module.Name + "/" + ContentTableFiles.AssetMapFileName, ContentTableFiles.SealAssetMap(map, context.Keys));
            context.WriteShipped(module.Name + "/" + ContentTableFiles.DependenceFileName, ContentTableFiles.SealDependence(depend, context.Keys));
        }
    }

    private static List<PlannedBundle> Reachable(List<PlannedBundle> own, Dictionary<string, PlannedBundle> byName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<PlannedBundle>();
        var queue = new Queue<PlannedBundle>(own);
        while (queue.Count > 0)
        {
            var bundle = queue.Dequeue();
            if (!seen.Add(bundle.Name))
                continue;
            result.Add(bundle);
            foreach (var dependency in bundle.Dependencies)
                queue.Enqueue(byName[dependency]);
        }
        return result;
    }
}
