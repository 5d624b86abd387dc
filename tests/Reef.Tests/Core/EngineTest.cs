using Reef.Core;

namespace Reef.Tests.Core;

/// <summary>Gives each test a fresh engine and a log capture, and steps frames of a fixed dt.</summary>
[Collection(EngineCollection.Name)]
public abstract class EngineTest : IDisposable
{
    protected const float Dt = 0.02f;

    protected EngineTest()
    {
        Engine.Reset();
        Debug.ConsoleEnabled = false;
        Log = new LogCapture();
    }

    protected LogCapture Log { get; }

    protected static void Frames(int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++) Engine.Step(dt);
    }

    public void Dispose()
    {
        Log.Dispose();
        Engine.Reset();
        Debug.ConsoleEnabled = true;
        GC.SuppressFinalize(this);
    }
}
