/*
 * Runs the mobile-money sandbox as a console program: it reads the options into a SandboxSettings,
 * loads the account from the payments file, starts the host and then waits for shutdown. The same
 * settings object goes to the sandbox. Exit code 0 means help or a normal end, 2 a bad option or
 * value.
 */
using System.Globalization;
using Microsoft.Extensions.Hosting;
using Quorrel.MpesaSandbox;
using Quorrel.Server.Payments;

// The mobile-money sandbox as a service of its own: point a server at it with
// --payments-provider http://127.0.0.1:5090/ and the same --payments-config file.

const string Help = """
    Quorrel mobile-money sandbox: the provider's token, payment prompt and payout endpoints on this machine.

    Usage: Quorrel.MpesaSandbox.Tool --payments-config FILE [options]

      --urls URL                 address to listen on (default http://127.0.0.1:5090)
      --payments-config FILE     the account the sandbox accepts (the server's payments file; each
                                 QUORREL_MPESA_* variable that is set replaces its value, as in the server)
      --prompt-answer A          manual (the phone page decides; default), approve, decline, timeout,
                                 insufficientbalance
      --payout-answer A          succeed (default), fail, timeout
      --callback-delay-ms N      wait before each result is posted (default 200)
      --response-delay-ms N      wait before every API answer (a slow provider; default 0)
      --prompt-timeout-ms N      how long an unanswered prompt waits (default 60000)
      --down                     answer every API request with 503
      --state FILE               keep the prompts and payouts in FILE, so that they outlive a restart

    It answers programs on this computer only. Each phone has its own page, at an address that holds
    the phone's key: the sandbox prints it when a prompt reaches a phone it has not shown yet.
    POST /sandbox/settings (JSON) changes the settings while it runs.
    """;

try
{
    string url = "http://127.0.0.1:5090", config = "";
    string? state = null;
    var settings = new SandboxSettings();
    for (var i = 0; i < args.Length; i++)
    {
        // Moves the loop's own index on to the value, so the loop does not read that value as an
        // option. With only "--urls" given, i becomes 1, which is past the end, and args[0] names
        // the option in the message.
        string Value() => ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value.");
        // NumberStyles.None takes digits only: "-5" or "1 000" throws a FormatException, which
        // ends in exit code 2.
        int Millis() => int.Parse(Value(), NumberStyles.None, CultureInfo.InvariantCulture);
        switch (args[i])
        {
            // Help ends the program at once, so options after it are not read and no payments file
            // is needed.
            case "--help" or "-h": Console.WriteLine(Help); return 0;
            case "--urls": url = Value(); break;
            case "--payments-config": config = Value(); break;
            // Case is ignored; a name the enum does not have throws an ArgumentException, caught
            // below.
            case "--prompt-answer": settings.PromptAnswer = Enum.Parse<PromptAnswer>(Value(), true); break;
            case "--payout-answer": settings.PayoutAnswer = Enum.Parse<PayoutAnswer>(Value(), true); break;
            case "--callback-delay-ms": settings.CallbackDelay = TimeSpan.FromMilliseconds(Millis()); break;
            case "--response-delay-ms": settings.ResponseDelay = TimeSpan.FromMilliseconds(Millis()); break;
            case "--prompt-timeout-ms": settings.PromptTimeout = TimeSpan.FromMilliseconds(Millis()); break;
            case "--down": settings.Down = true; break;
            case "--state": state = Path.GetFullPath(Value()); break;
            default: throw new ArgumentException($"Unknown option {args[i]}; see --help.");
        }
    }
    // Checked after the loop because the options may come in any order.
    if (config.Length == 0) throw new ArgumentException("--payments-config FILE is required: the account the sandbox accepts.");

    var account = MobileMoneyCredentials.Load(config, MobileMoneyCredentials.FromEnvironment(Environment.GetEnvironmentVariable)).ToSandboxAccount();
    // Disposed only when the wait for shutdown below has ended.
    using var sandbox = new MpesaSandbox(account, settings, statePath: state);
    var (app, address) = await SandboxHost.StartAsync(url, sandbox);
    Console.WriteLine($"Sandbox listening on {address} (for this computer only)");
    // A phone's page is this computer's own: its address goes to this console, once per phone.
    var shown = new System.Collections.Concurrent.ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
    // Subscribed after the start because the printed line needs the address. TryAdd succeeds only
    // for a phone's first prompt; the set lives in memory, so a restarted sandbox prints the page
    // again.
    sandbox.PromptArrived += prompt =>
    {
        if (shown.TryAdd(prompt.Phone, true))
            Console.WriteLine($"A payment prompt reached {prompt.Phone}: its phone is {address}{sandbox.PhonePagePath(prompt.Phone)}");
    };
    // Keeps the process alive; without it the program would end right after starting the host.
    await app.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
