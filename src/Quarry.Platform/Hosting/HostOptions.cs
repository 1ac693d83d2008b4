using System.Reflection;

namespace Quarry.Platform.Hosting;

public sealed class HostOptions
{
    /// <summary>The folder holding scenes/, templates/ and the other content folders.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>Where settings, saves and the log are written; see <see cref="DataFolder"/>.</summary>
    public string? DataFolder { get; init; }

    public int Seed { get; init; }

    /// <summary>Developer mode turns on the keyboard test keys.</summary>
    public bool DevMode { get; init; }

    /// <summary>Assemblies whose components content files may name, besides the platform's own.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>Fixed steps one frame may run before the rest of a long stall is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 8;
}
