using Lorvanta.Server;

if (args is ["backup", .. var rest])
    return BackupCommand.Run(rest);

var app = ServerApp.Build(args);
await app.RunAsync();
return 0;

/// <summary>The entry point, named for the test host.</summary>
public partial class Program;
