namespace Reef.Core;

// A scene unload, carried out at the end of the frame.
internal sealed class SceneUnloadOperation : AsyncOperation
{
    public required int Handle;

    public void Finish() => Complete();
}
