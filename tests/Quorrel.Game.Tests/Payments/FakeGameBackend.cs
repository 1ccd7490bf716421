/*
 * Stands in for the game server in the payment tests, calling back before the method returns, so
 * any delay a test measures comes from the game code. `ExecuteFunction` records the call, then
 * takes the answer from `Answers` or else from `Default`. `Default` lowers `Coins` and
 * `Withdrawable` on a sale, and `GetUserData` reports the same two values, so a later balance read
 * agrees with the sale. Tests change the properties between runs to alter what the next call or
 * read sees.
 */
using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Game.Online;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Tests.Payments;

/// <summary>
/// A backend that answers at once: token functions give a handle in the object form, the request
/// functions succeed (a sale answers the balance less the coins sold), and the balance read answers
/// <see cref="Coins"/>. Each function's answer can be replaced; every call is recorded with the engine time.
/// </summary>
public sealed class FakeGameBackend(Func<double> now) : IGameBackend
{
    public string? PlayFabId => "PLAYER0000000001";
    public EntityKey? Entity => new() { Id = "ENTITY0000000001", Type = "title_player_account" };

    /// <summary>
    /// Null leaves both coin records out of the balance read, which is how a player without coin
    /// data is simulated.
    /// </summary>
    public int? Coins { get; set; } = 1000;
    public int Withdrawable { get; set; } = 1000;

    /// <summary>The server's count of the player's payments being checked; the record is absent at 0.</summary>
    public int PaymentsBeingChecked { get; set; }
    /// <summary>
    /// Fails only the balance read; functions go on answering.
    /// </summary>
    public bool ReadFails { get; set; }

    /// <summary>Replaced answers by function name: a result, an error, or too large.</summary>
    public Dictionary<string, Func<Dictionary<string, object?>, Answer>> Answers { get; } = new();

    public List<(double At, string Function, Dictionary<string, object?> Parameter)> Calls { get; } = [];
    /// <summary>
    /// Engine times of the balance reads, failed ones included, from which tests work out the
    /// polling interval.
    /// </summary>
    public List<double> Reads { get; } = [];

    /// <summary>
    /// `Error` takes precedence over the other two. Without `Json` the result handed on is null.
    /// </summary>
    public sealed record Answer(string? Json = null, BackendError? Error = null, bool TooLarge = false);

    /// <summary>
    /// Builds a refusal by the function itself: the outer error only says that a function failed,
    /// and the given name sits in `FunctionError`, with status 200 because the call did arrive.
    /// </summary>
    public static Answer Refusal(string error) => new(Error: new BackendError
    {
        Code = 200,
        Error = "CloudScriptFunctionError",
        ErrorMessage = error,
        FunctionError = new FunctionExecutionError { Error = error, Message = error },
    });

    public void ExecuteFunction(ExecuteFunctionRequest request, Action<ExecuteFunctionResult> onSuccess, Action<BackendError> onError)
    {
        // Callers pass either object or string values. Both become one shape so that tests can
        // look up a parameter by name; any other type is recorded as empty.
        var parameter = request.FunctionParameter switch
        {
            Dictionary<string, object?> named => named,
            Dictionary<string, string> texts => texts.ToDictionary(t => t.Key, t => (object?)t.Value),
            _ => new Dictionary<string, object?>(),
        };
        // Recorded before the answer is chosen, so refused calls count in `CallsOf` too.
        Calls.Add((now(), request.FunctionName!, parameter));
        // A replaced answer bypasses `Default`, so replacing `GetBToken` also leaves the coins
        // untouched.
        var answer = Answers.TryGetValue(request.FunctionName!, out var replaced) ? replaced(parameter) : Default(request.FunctionName!, parameter);
        if (answer.Error is { } error)
        {
            onError(error);
            return;
        }
        // A result that is too large still counts as success and is marked only by the flag.
        // `Clone` makes the element independent of the document it was parsed from.
        onSuccess(new ExecuteFunctionResult
        {
            FunctionName = request.FunctionName!,
            FunctionResultTooLarge = answer.TooLarge,
            FunctionResult = answer.Json is null ? null : JsonDocument.Parse(answer.Json).RootElement.Clone(),
        });
    }

    private Answer Default(string function, Dictionary<string, object?> parameter)
    {
        switch (function)
        {
            case CloudFunctionNames.LipaNaMpesaToken or CloudFunctionNames.GetB2cToken:
                return new Answer("""{"access_token":"handle-1","expires_in":300}""");
            case CloudFunctionNames.GetBToken:
                // The cast needs a boxed `int`; an amount sent as text would throw. Selling 200
                // from 1000 stores 800 and answers it as the JSON text "800", not as a number.
                var sold = (int)parameter["amount"]!;
                Coins -= sold;
                Withdrawable -= sold;
                return new Answer($$"""{"Request":"r1","Coins":"{{Coins}}","WithdrawableCoins":"{{Withdrawable}}"}""");
            default:
                return new Answer("""{"Request":"r1","CustomerMessage":"ok"}""");
        }
    }

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError)
    {
        // Noted before the failure check, so a failing poll is still counted.
        Reads.Add(now());
        if (ReadFails)
        {
            onError(new BackendError { Code = 500, Error = "ServiceUnavailable", ErrorMessage = "down" });
            return;
        }
        var result = new GetUserDataResult();
        if (Coins is { } coins)
        {
            result.Data["Coins"] = new UserDataRecord { Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            result.Data["WithdrawableCoins"] = new UserDataRecord { Value = Withdrawable.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        }
        if (PaymentsBeingChecked > 0)
            result.Data["PaymentsBeingChecked"] = new UserDataRecord { Value = PaymentsBeingChecked.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        onSuccess(result);
    }

    public int CallsOf(string function) => Calls.Count(c => c.Function == function);

    /// <summary>The phone number changes asked for; <see cref="PhoneChangeError"/>, when set, refuses them.</summary>
    public List<UpdatePhoneNumberRequest> PhoneChanges { get; } = [];
    public BackendError? PhoneChangeError { get; set; }

    /// <summary>
    /// The request is recorded even when it is refused. On success the number is echoed, with a
    /// null number answered as empty text.
    /// </summary>
    public void UpdatePhoneNumber(UpdatePhoneNumberRequest request, Action<UpdatePhoneNumberResult> onSuccess, Action<BackendError> onError)
    {
        PhoneChanges.Add(request);
        if (PhoneChangeError is { } error) onError(error);
        else onSuccess(new UpdatePhoneNumberResult { PhoneNumber = request.PhoneNumber ?? "" });
    }
}
