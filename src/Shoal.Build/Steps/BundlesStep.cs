using Shoal.Build.Content;

namespace Shoal.Build.Steps;

/// <summary>
/// Plans, compiles and writes every bundle of every module, each scrambled with the content key of its own name
/// (the name the player's bundle cache is asked for). Nothing is written unless every bundle compiled and the
/// dependencies hold no cycle.
/// </summary>
public sealed class BundlesStep : IBuildStep
{
    /// <inheritdoc />
    public string Name => "bundles";

    /// <inheritdoc />
    public void Run(BuildContext context)
    {
        var plan = BundlePlanner.Plan(context.Modules);
        var compiled = BundleCompiler.Compile(plan);
        foreach (var (bundle, bytes) in compiled)
        {
            XorEncrypt.Xor256(bytes, bundle.Name, context.Keys);
            context.WriteShipped(bundle.Name, bytes);
        }
        context.Bundles = plan;
    }
}
