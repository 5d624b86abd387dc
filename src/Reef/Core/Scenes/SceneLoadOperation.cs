using Reef.Assets;

namespace Reef.Core;

// A scene load in progress: read at the end of the frame it was asked in (progress 0.9, ready), activated at
// the end of a later frame once activation is allowed.
internal sealed class SceneLoadOperation : AsyncOperation
{
    public required string Key;
    public required SceneDocument Document;
    public required IAssetResolver? Assets;
    public required LoadSceneMode Mode;
    public required int BuildIndex;
    public required long Order;
    public bool Ready;

    public void MarkReady()
    {
        Ready = true;
        ReportProgress(0.9f);
    }

    public void Finish() => Complete();
}
