using Reef.Assets;
using Reef.Core;
using Reef.Mathematics;
using Reef.Tests.Core;

namespace Reef.Tests.Assets.Decoders;

/// <summary>A fresh engine with the bundle decoders and the test component registered, and bundles written to a temp folder.</summary>
public abstract class DecoderTest : EngineTest, IDisposable
{
    protected static readonly Color32 Sea = new(0, 96, 160, 255);

    protected DecoderTest()
    {
        AssetBundle.ResetForTests();
        BundleDecoderSetup.RegisterDefaults();
        ComponentRegistry.Register<FishDisplay>();
        FishDisplay.Created.Clear();
    }

    private protected DecoderBundles Bundles { get; } = new();

    void IDisposable.Dispose()
    {
        AssetBundle.ResetForTests();
        Bundles.Dispose();
        Dispose();
    }
}
