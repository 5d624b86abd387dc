using Reef.Assets;
using Reef.Core;

namespace Reef.Tests.Assets.Decoders;

/// <summary>A component whose fields name bundle assets; it notes what its creation step saw.</summary>
public sealed class FishDisplay : Behaviour
{
    public static readonly List<string> Created = [];

    public Sprite? sprite;
    public Sprite? badge;
    public Texture2D? skin;
    public string label = "";

    protected override void OnCreate() => Created.Add(gameObject.name + ":" + label + ":" + (sprite?.name ?? "none"));
}
