/*
 * Picks one run from the command line (help or version text, an analysis, a headless script or the
 * window) and returns its exit code, or 2 when options or settings are refused.
 */
using Lorvanta.Desktop;
using Lorvanta.Desktop.Logging;
using Lorvanta.Desktop.Window;
using Lorvanta.Tools.Headless;

StartTrace.Step("runtime up to Main");
CommandLine options;
Task<Lorvanta.GameSettings> settings;
try
{
    options = CommandLine.Parse(args);
    if (options.Help || options.Version)
    {
        Console.Out.WriteLine(options.Help ? CommandLine.Usage : CommandLine.VersionText);
        return 0;
    }

    if (options.Analysis is { } analysis)
    {
        return Lorvanta.Tools.Analysis.AnalysisCommands.Run(analysis, Console.Out, Console.Error);
    }

    // The settings arrive through a task, so their SettingsException can surface after this try
    // has ended; the second try catches it.
    settings = SettingsLoader.Begin(AppContext.BaseDirectory, options.SettingOptions);
    StartTrace.Step("options read");
}
catch (ArgumentException ex)
{
    return Refuse(ex);
}

try
{
    return options.Headless
        ? HeadlessMain.Run(options.ScriptPath!, options.DataDir, StartWorkers.Join(settings), Console.Out, Console.Error)
        : DesktopMain.Run(options.DataDir, settings, options.Verbose, options.Seed);
}
catch (SettingsException ex)
{
    return Refuse(ex);
}

static int Refuse(ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
