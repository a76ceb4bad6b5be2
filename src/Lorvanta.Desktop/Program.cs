using Lorvanta.Desktop;
using Lorvanta.Desktop.Headless;
using Lorvanta.Desktop.Window;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

return options.Headless
    ? HeadlessMain.Run(options.ScriptPath!, options.DataDir, Console.Out, Console.Error)
    : DesktopMain.Run(options.DataDir);
