namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// A test that needs a real window on a virtual screen. Without Xvfb and ImageMagick (and any further
/// tools it names, such as xdotool) it is reported as skipped on a developer's machine; under CI (where
/// .ci/run installs them) it always runs.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] tools)
    {
        if (VirtualScreen.MissingTools(tools) is { } missing && Environment.GetEnvironmentVariable("CI") != "true")
        {
            Skip = $"needs {missing} (apt-get install -y xvfb imagemagick {string.Join(' ', tools)})";
        }
    }
}
