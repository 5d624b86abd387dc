using System.Collections.Concurrent;
using Reef.Graphics;

namespace Shoal.Tests.Rendering;

/// <summary>
/// Owns the render thread and a hidden window on it (a GL context belongs to one thread); tests hand it work
/// through <see cref="Run{T}"/>. Needs an X display: the test command runs under xvfb-run.
/// </summary>
public sealed class RenderThread : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private readonly TaskCompletionSource<string?> opened = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RenderThread()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "render" };
        thread.Start();
        OpenProblem = opened.Task.GetAwaiter().GetResult();
    }

    /// <summary>Why the window did not open, or null.</summary>
    public string? OpenProblem { get; }

    /// <summary>Runs <paramref name="body"/> on the render thread and returns its result (exceptions surface here).</summary>
    public T Run<T>(Func<T> body)
    {
        if (OpenProblem is not null) throw new InvalidOperationException("no GL window: " + OpenProblem);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                done.SetResult(body());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Runs <paramref name="body"/> on the render thread.</summary>
    public void Run(Action body) => Run(() =>
    {
        body();
        return 0;
    });

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join();
    }

    private void Loop()
    {
        var problem = GameWindow.DisplayProblem();
        if (problem is null && !GameWindow.Open(new WindowOptions { Width = 320, Height = 240, Hidden = true, VSync = false, Title = "tests" }))
            problem = "the window did not open";
        opened.SetResult(problem);
        if (problem is not null) return;
        foreach (var action in work.GetConsumingEnumerable()) action();
        GameWindow.Close();
    }
}
