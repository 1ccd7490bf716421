using System.Runtime.InteropServices;
using Quorrel.Server;

ServerOptions? options;
try
{
    options = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options is null)
{
    Console.WriteLine(CommandLine.Help);
    return 0;
}

if (options.Payments.OperatorTask is { } task)
{
    try
    {
        return await Quorrel.Server.Payments.PaymentsOperator.RunAsync(options, task, Console.Out);
    }
    catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Data.Common.DbException)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
}

var server = await QuorrelServer.StartAsync(options);

// Ctrl+C and SIGTERM stop the server cleanly.
using var stopping = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stopping.Cancel(); };
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stopping.Cancel(); });
try
{
    await Task.Delay(Timeout.Infinite, stopping.Token);
}
catch (OperationCanceledException)
{
}
// A stop that hangs (a silo whose cluster store is gone keeps retrying) must not keep the process: after
// the shutdown time it ends anyway, as the service manager would otherwise end it with SIGKILL.
var stopped = server.DisposeAsync().AsTask();
if (await Task.WhenAny(stopped, Task.Delay(options.ShutdownTimeout)) != stopped)
{
    Console.Error.WriteLine($"The server did not stop within {options.ShutdownTimeout.TotalSeconds:0.#} s; ending the process.");
    Environment.Exit(1);
}
return 0;
