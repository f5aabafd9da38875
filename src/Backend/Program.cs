using Backend;
using Backend.Operator;

// With an operator command, run it against the configured database and exit; otherwise serve.
if (OperatorCommandLine.IsCommand(args))
{
    return await OperatorCommandLine.RunAsync(args);
}

var app = BackendApp.Build(WebApplication.CreateBuilder(args));
await app.RunAsync();
return 0;
