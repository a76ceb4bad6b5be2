namespace Lorvanta.Desktop.Tests.Window;

/// <summary>
/// A test that needs a real window on a virtual screen. Without Xvfb, ImageMagick and xdotool it is reported as
/// skipped on a developer's machine; under CI (where .ci/run installs them) it always runs.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.MissingTools() is { } missing && Environment.GetEnvironmentVariable("CI") != "true")
        {
            Skip = $"needs {missing} (apt-get install -y xvfb imagemagick xdotool)";
        }
    }
}
