using Backend;
using Backend.Operator;
using Backend.Settings;

// With an operator command, run it against the configured database and exit; otherwise serve.
if (OperatorCommandLine.IsCommand(args))
{
    return await OperatorCommandLine.RunAsync(args);
}

WebApplication app;
try
{
    app = BackendApp.Build(WebApplication.CreateBuilder(args));
}
catch (InvalidSettingException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
return await BackendServing.RunAsync(app, Console.Error);
