namespace Shoal.Build;

/// <summary>One step of a content build. Steps run in order over one context and fail with <see cref="ContentBuildException"/>.</summary>
public interface IBuildStep
{
    /// <summary>A short name for the build's progress lines.</summary>
    string Name { get; }

    /// <summary>Does the step's work, reading and writing through the context.</summary>
    void Run(BuildContext context);
}
