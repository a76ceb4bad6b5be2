using Lorvanta.Server;

var app = ServerApp.Build(args);
await app.RunAsync();

/// <summary>The entry point, named for the test host.</summary>
public partial class Program;
