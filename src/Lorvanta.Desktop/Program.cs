using Lorvanta.Desktop;
using Lorvanta.Desktop.Headless;
using Lorvanta.Desktop.Window;

CommandLine options;
Lorvanta.Platform.Engine.GameSettings settings;
try
{
    options = CommandLine.Parse(args);
    settings = SettingsLoader.Load(AppContext.BaseDirectory, options.SettingOptions);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

if (options.Analysis is { } analysis)
{
    return Lorvanta.Desktop.Analysis.AnalysisCommands.Run(analysis, Console.Out, Console.Error);
}

return options.Headless
    ? HeadlessMain.Run(options.ScriptPath!, options.DataDir, settings, Console.Out, Console.Error)
    : DesktopMain.Run(options.DataDir, settings, options.Verbose, options.Seed);
