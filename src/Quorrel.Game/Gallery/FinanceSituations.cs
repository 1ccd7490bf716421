using System.Text.Json;
using Quorrel.Contracts.Backend;
using Quorrel.Game.Online;
using Quorrel.Game.Payments;
using Quorrel.Game.State;
using Quorrel.Services.Backend;

namespace Quorrel.Game.Gallery;

/// <summary>The finance screen with a sample balance, answered by a stand-in backend that approves everything.</summary>
internal static class FinanceSituations
{
    public static void Overview(GalleryStage stage)
    {
        Open(stage);
        stage.Frames(40);
    }

    /// <summary>A payment the provider left unresolved: the server is still checking it.</summary>
    public static void Checking(GalleryStage stage)
    {
        Open(stage, paymentsBeingChecked: 1);
        stage.Frames(40);
    }

    /// <summary>A sale of too few coins: the sell form has closed and the first notice shows.</summary>
    public static void SellTooFew(GalleryStage stage)
    {
        var screen = Open(stage);
        stage.Frames(40);
        stage.Click("Sell coins button");
        screen.Manager.sellCoinsInputField!.Text = "120";
        stage.Click("Sell coins confirm");
        stage.Frames(10);
    }

    /// <summary>A purchase typed and confirmed: the question before the payment prompt.</summary>
    public static void ConfirmPurchase(GalleryStage stage)
    {
        Open(stage);
        stage.Frames(40);
        stage.Click("Buy coins button");
        stage.World.FindIncludingInactive("Buy coins form field")!.GetComponent<Quorrel.Engine.UI.InputField>()!.Text = "250";
        stage.Click("Buy coins confirm");
        stage.Frames(10);
    }

    /// <summary>The form that changes the M-Pesa number, after a wrong password.</summary>
    public static void PhoneNumber(GalleryStage stage)
    {
        Open(stage);
        stage.Frames(40);
        stage.Click("Change phone button");
        stage.Frames(10);
    }

    private static FinanceScreen Open(GalleryStage stage, int paymentsBeingChecked = 0)
    {
        var state = GameManager.Instance;
        state.phoneNumber = "254712345678";
        state.coinsCount = 2450;
        // The menu's own camera stands behind the screen there; here a plain one does.
        var camera = stage.World.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10f);
        camera.AddComponent<Quorrel.Engine.Rendering.Camera>().BackgroundColor = Quorrel.Engine.UI.Theme.FeltDeep;
        return FinanceScreen.Open(stage.World, new SampleBackend(2450, 1200, paymentsBeingChecked));
    }

    /// <summary>Answers every payment function at once and reads a fixed balance.</summary>
    private sealed class SampleBackend(int coins, int withdrawable, int paymentsBeingChecked) : IGameBackend
    {
        public string? PlayFabId => "SAMPLEPLAYER0001";
        public EntityKey? Entity => new() { Id = "SAMPLEENTITY0001", Type = "title_player_account" };

        public void ExecuteFunction(ExecuteFunctionRequest request, Action<ExecuteFunctionResult> onSuccess, Action<BackendError> onError)
        {
            var result = request.FunctionName is CloudFunctionNames.LipaNaMpesaToken or CloudFunctionNames.GetB2cToken
                ? """{"access_token":"sample","expires_in":300}"""
                : $$"""{"Request":"sample","Coins":"{{coins}}","WithdrawableCoins":"{{withdrawable}}"}""";
            onSuccess(new ExecuteFunctionResult { FunctionName = request.FunctionName ?? "", FunctionResult = JsonDocument.Parse(result).RootElement.Clone() });
        }

        public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError)
        {
            var result = new GetUserDataResult
            {
                Data =
                {
                    ["Coins"] = new UserDataRecord { Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                    ["WithdrawableCoins"] = new UserDataRecord { Value = withdrawable.ToString(System.Globalization.CultureInfo.InvariantCulture) },
                },
            };
            if (paymentsBeingChecked > 0)
                result.Data["PaymentsBeingChecked"] = new UserDataRecord { Value = paymentsBeingChecked.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            onSuccess(result);
        }

        public void UpdatePhoneNumber(UpdatePhoneNumberRequest request, Action<UpdatePhoneNumberResult> onSuccess, Action<BackendError> onError) =>
            onSuccess(new UpdatePhoneNumberResult { PhoneNumber = request.PhoneNumber ?? "" });
    }
}
