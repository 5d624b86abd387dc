using System.Diagnostics.CodeAnalysis;
using Reef.Assets;

namespace Reef.Core;

/// <summary>Resolves a scene name or path to a document (built-in scenes, scenes of loaded bundles).</summary>
public interface ISceneSource
{
    /// <summary>Finds the scene <paramref name="nameOrPath"/>; <paramref name="assets"/> resolves the document's asset references.</summary>
    bool TryGetScene(string nameOrPath, [MaybeNullWhen(false)] out SceneDocument document, out IAssetResolver? assets);
}
