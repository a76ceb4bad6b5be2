using Lorvanta.Desktop;
using Lorvanta.Desktop.Headless;
using Lorvanta.Desktop.Logging;
using Lorvanta.Desktop.Window;

StartTrace.Step("runtime up to Main");
CommandLine options;
Lorvanta.Platform.Engine.GameSettings settings;
try
{
    options = CommandLine.Parse(args);
    settings = SettingsLoader.Load(AppContext.BaseDirectory, options.SettingOptions);
    StartTrace.Step("options and settings read");
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

return options.Headless
    ? HeadlessMain.Run(options.ScriptPath!, options.DataDir, settings, Console.Out, Console.Error)
    : DesktopMain.Run(options.DataDir, settings, options.Verbose);
