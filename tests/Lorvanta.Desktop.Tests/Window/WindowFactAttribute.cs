namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// A test that needs a real window on a virtual screen. Without Xvfb and ImageMagick (and any further
/// tools it names, such as xdotool) it is reported as skipped on a developer's machine; under CI (where
/// .ci/run installs them) it always runs.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools) => Skip = SkipReason(tools);

    /// <summary>Why a real-window test cannot run here, or null when it can (and always under CI).</summary>
    internal static string? SkipReason(string[] tools) =>
        VirtualScreen.MissingTools(tools) is { } missing && Environment.GetEnvironmentVariable("CI") != "true"
            ? $"needs {missing} (apt-get install -y xvfb imagemagick {string.Join(' ', tools)})"
            : null;
}

/// <summary>A table of cases that each need a real window on a virtual screen; skipped as <see cref="WindowFactAttribute"/> is.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute(params string[] tools) => Skip = WindowFactAttribute.SkipReason(tools);
}

/// <summary>A real-window test whose data folder is on a <see cref="SmallDisk"/>; skipped where either cannot be had, as its two kinds are.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowOnSmallDiskFactAttribute : FactAttribute
{
    public WindowOnSmallDiskFactAttribute(params string[] tools) => Skip = WindowFactAttribute.SkipReason(tools) ?? SmallDiskFactAttribute.SkipReason;
}
