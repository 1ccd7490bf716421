/*
 * Builds the scene the game starts in, in two passes: first the widgets, then the objects that act
 * on them. Each dialog method creates its own layer, and those whose buttons need a manager return
 * a small record of the controls, because the managers do not exist yet at that point. Build then
 * creates PlayFabManager and FacebookManager on inactive objects, hands both of them the same
 * fields and layers, and lets WireButtons attach the clicks and the Enter and Escape actions. The
 * managers are activated last, so they wake with their references and listeners in place.
 * GameScenes registers Build under the LoginSplash scene name and reaches it through the scene
 * loader.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Game.Accounts;
using Quorrel.Game.Content;
using Quorrel.Game.Notifications;
using Quorrel.Game.Presentation;

namespace Quorrel.Game.Scenes;

/// <summary>
/// Builds "LoginSplash": the splash, the loading screen, the login dialog with its own recovery panel, the
/// e-mail login, registration and forgot-password dialogs, the notice pop-up, the connection-lost dialog, and
/// the two managers that outlive the scene. The managers are made inactive, wired, then woken in order.
/// </summary>
public static class LoginSplashBuilder
{
    /// <summary>
    /// Runs from top to bottom with an order that matters: screens, inactive managers, references,
    /// listeners, start-up objects, activation. A new control for a manager has to be created in a
    /// dialog method, carried out in that dialog's record and assigned here before the SetActive
    /// calls at the end.
    /// </summary>
    public static void Build(World world)
    {
        MenuUi.Camera(world);
        var splash = Splash(world);
        var loading = Loading(world);
        var login = LoginDialog(world);
        var email = EmailLoginDialog(world);
        var register = RegisterDialog(world);
        var forgot = ForgotPasswordDialog(world);
        MenuUi.Notifications(world);
        // Nothing is kept from this call: the dialog's component sits on its own layer and already
        // holds the references it needs, so neither manager is given any here.
        SignInAddress(world);
        // Comes back with its layer inactive, unlike the values above it, which are handed to
        // other objects. It is only switched on at the end of this method.
        var connectionLost = ConnectionLost(world);

        var playFabObject = world.CreateObject("PlayFabManager");
        // Deactivated before the component is added, so that PlayFabManager does not wake with its
        // canvases and input fields still null. Adding the component first would lose that
        // protection.
        playFabObject.SetActive(false);
        var playFab = playFabObject.AddComponent<PlayFabManager>();
        var facebookObject = world.CreateObject("FacebookManager");
        facebookObject.SetActive(false);
        var facebook = facebookObject.AddComponent<FacebookManager>();

        // Both managers point at the same widgets, so text typed once is seen by either. The types
        // differ by field, though: registerInvalidInput and resetPasswordInformationText take the
        // Text itself here but its GameObject on FacebookManager, while
        // loginInvalidEmailorPassword takes the GameObject on both.
        playFab.loginEmail = email.Email;
        playFab.loginPassword = email.Password;
        playFab.loginInvalidEmailorPassword = email.Error.GameObject;
        playFab.loginCanvas = login.Layer.GameObject;
        playFab.splashCanvas = splash.GameObject;
        playFab.loadingCanvas = loading.GameObject;
        playFab.idLoginDialog = email.Layer.GameObject;
        playFab.registerCanvas = register.Layer.GameObject;
        playFab.regiterEmail = register.Email;
        playFab.registerPassword = register.Password;
        playFab.registerfullName = register.FullName;
        playFab.registerPhoneNumber = register.Phone;
        playFab.registerInvalidInput = register.Invalid;
        playFab.resetPasswordEmail = forgot.Email;
        playFab.resetPasswordInformationText = forgot.Information;

        // FacebookManager also receives the register and forgot-password layers, since the
        // listeners that open and close those dialogs are its methods. Its registerNickname is the
        // same input field that PlayFabManager knows as registerfullName.
        facebook.loginCanvas = login.Layer.GameObject;
        facebook.splashCanvas = splash.GameObject;
        facebook.idLoginDialog = email.Layer.GameObject;
        facebook.idRegisterDialog = register.Layer.GameObject;
        facebook.forgetPasswordDialog = forgot.Layer.GameObject;
        facebook.loginEmail = email.Email;
        facebook.loginPassword = email.Password;
        facebook.loginInvalidEmailorPassword = email.Error.GameObject;
        facebook.regiterEmail = register.Email;
        facebook.registerPassword = register.Password;
        facebook.registerNickname = register.FullName;
        facebook.registerPhoneNumber = register.Phone;
        facebook.registerInvalidInput = register.Invalid.GameObject;
        facebook.resetPasswordEmail = forgot.Email;
        facebook.resetPasswordInformationText = forgot.Information.GameObject;

        // Needs both managers and all four dialogs to exist, but not to be active: a listener
        // binds to the instance, so it can be attached while the objects are still off.
        WireButtons(world, facebook, playFab, login, email, register, forgot);

        // StartScriptController is given the same loading, login and splash objects as the
        // managers, so several components can switch one canvas on or off. Check them together
        // when changing which screen is visible.
        var start = world.CreateObject("StartScript").AddComponent<StartScriptController>();
        start.LoadingCanvas = loading.GameObject;
        start.LoginDialog = login.Layer.GameObject;
        start.splashCanvas = splash.GameObject;
        // The game's notifications start with the game: the welcome notification once per start.
        world.CreateObject("PushNotifications").AddComponent<PushNotifications>();
        var screens = world.CreateObject("LoadingScreenManager").AddComponent<LoadingScreenManager>();
        screens.loadingScreenCanvas = loading.GameObject;
        screens.registerUI = register.Layer.GameObject;

        // Activation goes connection dialog, PlayFabManager, FacebookManager. Keep these three
        // lines last: everything the components refer to has been assigned by now, and the
        // connection controller is awake before either manager.
        connectionLost.SetActive(true);
        playFabObject.SetActive(true);
        facebookObject.SetActive(true);
    }

    // ---------------- screens ----------------

    private static RectTransform Splash(World world)
    {
        // Layer numbers set what covers what: the splash has 10, loading 20, the login dialog 30,
        // its sub-dialogs 40, the reset dialogs 60 and 61, the sign-in address 85 and the lost
        // connection 95. Pick a new layer's number with this scale in mind.
        var layer = MenuUi.Layer(world, "SplashCanvas", 10);
        Ui.Backdrop(layer, "SplashBackground", Theme.FeltDeep);
        Rack(layer, new Vector2(0, 150), 74);
        Ui.Text(layer, "QUORREL", 150, Theme.Gold, bold: true, name: "SplashTitle").At(Anchor.Center, new Vector2(0, -150), new Vector2(1200, 180));
        Ui.Text(layer, "Eight-ball pool", Theme.LargeFontSize, Theme.TextPrimary, name: "SplashSubtitle").At(Anchor.Center, new Vector2(0, -260), new Vector2(900, 60));
        Ui.Text(layer, "Getting the table ready…", Theme.SmallFontSize, Theme.TextMuted, name: "SplashStatus").At(Anchor.Bottom, new Vector2(0, 70), new Vector2(900, 40));
        return layer;
    }

    /// <summary>The fifteen object balls racked in a triangle, the black in the middle.</summary>
    internal static void Rack(Component parent, Vector2 centre, float ball)
    {
        // Read row by row from the apex, so the fifth entry, the 8, is the middle of the third
        // row. The loops below take 1 + 2 + 3 + 4 + 5 = 15 entries; a shorter list would run out
        // of range.
        int[] order = [1, 9, 2, 10, 8, 3, 11, 4, 12, 5, 13, 6, 14, 7, 15];
        var art = GameArt.Shared;
        var k = 0;
        for (var row = 0; row < 5; row++)
        {
            for (var i = 0; i <= row; i++)
            {
                // Each row is centred by row / 2f; integer division would push the even-numbered
                // rows off centre. Rows lie 0.87 of a ball apart, close to the √3/2 height at
                // which neighbouring circles touch. With the splash's ball of 74 and centre (0,
                // 150), the apex lands at y = 150 + 2 × 74 × 0.87 = 278.76, the last row starts at
                // x = -148, y = 21.24, and the black has offset (0, 0).
                var at = centre + new Vector2((i - row / 2f) * ball, (2 - row) * ball * 0.87f);
                // Named after the ball's number, not its position. The rack is drawn on the
                // splash, loading and login layers, so a name such as "RackBall8" is unique only
                // within one layer.
                Ui.Image(parent, new Sprite(art.TrayBall(order[k])), new Vector2(ball), name: "RackBall" + order[k]).At(Anchor.Center, at);
                k++;
            }
        }
    }

    /// <summary>
    /// Returns the layer because its GameObject goes to PlayFabManager, StartScriptController and
    /// LoadingScreenManager; nothing in this class shows or hides it.
    /// </summary>
    private static RectTransform Loading(World world)
    {
        var layer = MenuUi.Layer(world, "LoadingCanvas", 20);
        Ui.Backdrop(layer, "LoadingBackground", Theme.FeltDeep);
        Rack(layer, new Vector2(0, 120), 56);
        Ui.Text(layer, "Logging in…", Theme.LargeFontSize, Theme.TextPrimary, bold: true, name: "LoadingText").At(Anchor.Center, new Vector2(0, -120), new Vector2(900, 70));
        return layer;
    }

    /// <summary>
    /// Carries the login dialog's controls to WireButtons. ClearPreferences is not among them: it
    /// is looked up from Layer instead.
    /// </summary>
    private sealed record LoginParts(RectTransform Layer, Button Guest, Button Email, Button Facebook, Button Forgot, Button Reset, Button Restore,
        RecoverPassword Recover, InputField RecoverEmail, Button RecoverSend, Button RecoverBack, Text RecoverInformation);

    /// <summary>
    /// The panel holds two overlapping groups, the normal choices and the recovery form, which
    /// RecoverPassword receives as a pair. The buttons are created with a null action because their
    /// handlers live on managers made later; only what depends on RecoverPassword and
    /// ClearPreferences can be connected here.
    /// </summary>
    private static LoginParts LoginDialog(World world)
    {
        var layer = MenuUi.Layer(world, "LoginDialog", 30);
        Ui.Backdrop(layer, "LoginBackground", Theme.FeltDeep);
        Rack(layer, new Vector2(-560, 60), 70);
        Ui.Text(layer, "QUORREL", 110, Theme.Gold, bold: true, name: "LoginTitle").At(Anchor.Center, new Vector2(-560, -200), new Vector2(760, 140));
        Ui.Text(layer, "Pot the black, take the table.", Theme.FontSize, Theme.TextMuted, name: "LoginTagline").At(Anchor.Center, new Vector2(-560, -290), new Vector2(760, 50));

        var panel = Ui.Panel(layer, "LoginPanel", new Vector2(760, 820)).At(Anchor.Center, new Vector2(400, 0));
        panel.OutlineWidth = Theme.OutlineWidth;
        panel.OutlineColor = Theme.Gold.WithAlpha(0.55f);
        // Groups all the normal choices under one element, so they can be switched as a unit
        // against the recovery form. A control added directly to the panel would stay visible
        // behind that form.
        var content = Ui.Element(panel, "LoginContent");
        Ui.Text(content, "Welcome", Theme.TitleFontSize, Theme.Gold, bold: true, name: "LoginWelcome").At(Anchor.Top, new Vector2(0, -40), new Vector2(640, 80));
        Ui.Text(content, "Choose how to play", Theme.FontSize, Theme.TextMuted, name: "LoginPrompt").At(Anchor.Top, new Vector2(0, -125), new Vector2(640, 44));
        // The three main buttons are 96 high and start 120 apart, at 200, 320 and 440 below the
        // panel's top, which leaves gaps of 24. Change the height and the offsets together.
        var size = new Vector2(600, 96);
        var guest = Ui.Button(content, "Play as guest", null, size, name: "GuestButton").At(Anchor.Top, new Vector2(0, -200));
        var email = Ui.Button(content, "Log in with e-mail", null, size, ButtonStyle.Secondary, "EmailLoginButton").At(Anchor.Top, new Vector2(0, -320));
        var facebook = Ui.Button(content, "Log in with Facebook", null, size, ButtonStyle.Secondary, "FacebookButton").At(Anchor.Top, new Vector2(0, -440));
        var forgot = Ui.Button(content, "Forgot your password?", null, new Vector2(420, 60), ButtonStyle.Secondary, "RecoverPasswordButton", Theme.SmallFontSize)
            .At(Anchor.Top, new Vector2(0, -570));
        // This button and the next are 290 wide and centred at -150 and 150, so they span -295 to
        // -5 and 5 to 295 with a gap of 10 between them.
        var reset = Ui.Button(content, "Reset game data", null, new Vector2(290, 56), ButtonStyle.Danger, "ResetDataButton", Theme.SmallFontSize)
            .At(Anchor.Bottom, new Vector2(-150, 40));
        var restore = Ui.Button(content, "Restore account", null, new Vector2(290, 56), ButtonStyle.Secondary, "RestoreAccountButton", Theme.SmallFontSize)
            .At(Anchor.Bottom, new Vector2(150, 40));

        // The panel's own recovery form (the second recovery dialog).
        var recoverPanel = Ui.Element(panel, "RecoverPasswordPanel");
        Ui.Text(recoverPanel, "Recover your password", Theme.LargeFontSize, Theme.Gold, bold: true, name: "RecoverTitle").At(Anchor.Top, new Vector2(0, -50), new Vector2(640, 60));
        Ui.Text(recoverPanel, "We send a link to reset it to your e-mail address.", Theme.SmallFontSize, Theme.TextMuted, name: "RecoverHint")
            .At(Anchor.Top, new Vector2(0, -130), new Vector2(620, 60));
        var recoverEmail = MenuUi.Field(recoverPanel, "RecoverEmail", "E-mail address", "you@example.com", 210, limit: 254);
        var recoverInformation = MenuUi.Message(recoverPanel, "RecoverInformation", 350, Theme.GoldLight);
        var send = Ui.Button(recoverPanel, "Send the link", null, size, name: "RecoverSendButton").At(Anchor.Top, new Vector2(0, -440));
        var back = Ui.Button(recoverPanel, "Back", null, new Vector2(300, 72), ButtonStyle.Secondary, "RecoverBackButton").At(Anchor.Top, new Vector2(0, -560));
        // Lives on the panel rather than on the recovery form, so it stays active while the form
        // is hidden and can still open it. The form's Send and Back buttons get the same two
        // methods in WireButtons as the keys get below.
        var recover = panel.GameObject.AddComponent<RecoverPassword>();
        recover.LoginObject = content.GameObject;
        recover.passwordObject = recoverPanel.GameObject;
        recover.emailField = recoverEmail;
        recover.informationText = recoverInformation;
        // The panel's address field takes the keyboard when it opens; Enter sends, Escape goes back.
        var recoverKeys = recoverPanel.GameObject.AddComponent<DialogKeys>();
        recoverKeys.FirstField = recoverEmail;
        recoverKeys.Confirm = recover.ResetPassword;
        recoverKeys.Close = recover.CloseDialog;
        // The form starts hidden, last of all, once its fields and keys are set. Left active, it
        // would lie over the normal choices from the start.
        recoverPanel.GameObject.SetActive(false);

        // Must stay somewhere under the login layer, because WireButtons finds it by searching
        // that layer's children. It gets the Restore button's object here, and the button's click
        // is attached there.
        var clear = panel.GameObject.AddComponent<ClearPreferences>();
        clear.restoreAccount = restore.GameObject;
        ResetDialogs(world, clear);
        return new LoginParts(layer, guest, email, facebook, forgot, reset, restore, recover, recoverEmail, send, back, recoverInformation);
    }

    /// <summary>The reset's question and its result, each a dialog of its own above the login dialog.</summary>
    private static void ResetDialogs(World world, ClearPreferences clear)
    {
        var ask = MenuUi.Layer(world, "ResetDataDialog", 60);
        var (askPanel, askKeys) = MenuUi.Dialog(ask, "ResetData", "Reset game data?", new Vector2(820, 520));
        // Built empty and handed to ClearPreferences, which owns the question's text; the same
        // holds for the result's text below.
        clear.confirmText = Ui.Text(askPanel, "", Theme.FontSize, Theme.TextPrimary, name: "ResetDataText").At(Anchor.Top, new Vector2(0, -120), new Vector2(720, 230));
        MenuUi.FooterButton(askPanel, "Reset", clear.clear, "ResetDataConfirm", FooterPlace.Left, ButtonStyle.Danger);
        MenuUi.FooterButton(askPanel, "Cancel", clear.cancelClear, "ResetDataCancel", FooterPlace.Right, ButtonStyle.Secondary);
        // Enter on a question that deletes everything would be too easy: only the button resets.
        askKeys.Close = clear.cancelClear;
        clear.confirmDialog = ask.GameObject;

        var done = MenuUi.Layer(world, "ResetDoneDialog", 61);
        var (donePanel, doneKeys) = MenuUi.Dialog(done, "ResetDone", "Game data reset", new Vector2(820, 460));
        clear.doneText = Ui.Text(donePanel, "", Theme.FontSize, Theme.TextPrimary, name: "ResetDoneText").At(Anchor.Top, new Vector2(0, -120), new Vector2(720, 180));
        MenuUi.FooterButton(donePanel, "Close the game", clear.quitAfterReset, "ResetDoneQuit", FooterPlace.Middle);
        // Enter, Escape and the only footer button all quit: after a reset this dialog offers no
        // way back to the login.
        doneKeys.Confirm = clear.quitAfterReset;
        doneKeys.Close = clear.quitAfterReset;
        clear.doneDialog = done.GameObject;
    }

    /// <summary>
    /// Keys travels with the buttons so that WireButtons can give Enter and Escape the same
    /// handlers as Confirm and Close. Error is kept as a Text, though Build passes on only its
    /// GameObject.
    /// </summary>
    private sealed record EmailParts(RectTransform Layer, DialogKeys Keys, InputField Email, InputField Password, Text Error, Button Confirm, Button Register, Button Forgot, Button Close);

    private static EmailParts EmailLoginDialog(World world)
    {
        var layer = MenuUi.Layer(world, "EmailLoginDialog", 40);
        var (panel, keys) = MenuUi.Dialog(layer, "EmailLogin", "Log in", new Vector2(760, 720));
        var email = MenuUi.Field(panel, "LoginEmail", "E-mail address", "you@example.com", 120, limit: 254);
        var password = MenuUi.Field(panel, "LoginPassword", "Password", "Your password", 250, InputContentType.Password, 100);
        var error = MenuUi.Message(panel, "LoginInvalidEmailOrPassword", 372, Theme.Danger);
        var confirm = Ui.Button(panel, "Log in", null, new Vector2(620, 92), name: "LoginConfirmButton").At(Anchor.Top, new Vector2(0, -450));
        var register = Ui.Button(panel, "Create an account", null, new Vector2(300, 72), ButtonStyle.Secondary, "ShowRegisterButton", Theme.SmallFontSize)
            .At(Anchor.Bottom, new Vector2(-160, 40));
        var forgot = Ui.Button(panel, "Forgot password?", null, new Vector2(300, 72), ButtonStyle.Secondary, "ForgotPasswordButton", Theme.SmallFontSize)
            .At(Anchor.Bottom, new Vector2(160, 40));
        // The empty action is a placeholder for the button's constructor argument; the listener
        // that really closes the dialog is added in WireButtons, once FacebookManager exists. The
        // register and forgot-password dialogs do the same.
        var close = MenuUi.CloseButton(panel, "LoginCloseButton", () => { });
        keys.FirstField = email;
        return new EmailParts(layer, keys, email, password, error, confirm, register, forgot, close);
    }

    /// <summary>
    /// FullName feeds both managers under different field names, and Invalid is passed to one as a
    /// Text and to the other as its GameObject.
    /// </summary>
    private sealed record RegisterParts(RectTransform Layer, DialogKeys Keys, InputField Email, InputField Password, InputField FullName, InputField Phone, Text Invalid, Button Confirm, Button Close);

    private static RegisterParts RegisterDialog(World world)
    {
        var layer = MenuUi.Layer(world, "RegisterDialog", 40);
        var (panel, keys) = MenuUi.Dialog(layer, "Register", "Create an account", new Vector2(820, 960));
        var email = MenuUi.Field(panel, "RegisterEmail", "E-mail address", "you@example.com", 120, limit: 254);
        var password = MenuUi.Field(panel, "RegisterPassword", "Password (at least 6 characters)", "Choose a password", 245, InputContentType.Password, 100);
        // Limited by PlayerNameRules.MaxLength rather than a literal, so the form follows the
        // shared name rule when that changes.
        var fullName = MenuUi.Field(panel, "RegisterFullName", "Full name", "Your name as others see it", 370, limit: PlayerNameRules.MaxLength);
        Ui.Text(panel, "Phone number (mobile money)", Theme.SmallFontSize, Theme.TextMuted, TextAlign.Left, bold: true, name: "RegisterPhoneCaption")
            .At(Anchor.Top, new Vector2(0, -495), new Vector2(620, 30));
        // The prefix box and the number field together fill the 620 width of the caption above:
        // 120 centred at -250 spans -310 to -190, and 490 centred at 65 spans -180 to 310, leaving
        // a gap of 10.
        var prefix = Ui.Panel(panel, "RegisterPhonePrefix", new Vector2(120, 72), Theme.Slate, Theme.SmallCornerRadius, shadow: false).At(Anchor.Top, new Vector2(-250, -529));
        Ui.Text(prefix, "+" + PlayFabManager.PhonePrefix, Theme.FontSize, Theme.TextMuted, name: "RegisterPhonePrefixText");
        // Holds only the digits typed after the prefix, at most 10; the "+" and prefix beside it
        // are a label and never part of this field's text.
        var phone = Ui.InputField(panel, "712345678", new Vector2(490, 72), InputContentType.IntegerNumber, 10, "RegisterPhoneNumber").At(Anchor.Top, new Vector2(65, -529));
        var invalid = Ui.Text(panel, "", Theme.SmallFontSize, Theme.Danger, name: "RegisterInvalidInput").At(Anchor.Top, new Vector2(0, -620), new Vector2(680, 60));
        // Hidden until there is something to report, so setting its text is not enough: the object
        // must be activated as well.
        invalid.GameObject.SetActive(false);
        var confirm = Ui.Button(panel, "Create the account", null, new Vector2(620, 92), name: "RegisterConfirmButton").At(Anchor.Top, new Vector2(0, -700));
        Ui.Text(panel, "Your phone number also pays and cashes out coins by mobile money.", Theme.SmallFontSize - 2, Theme.TextMuted, name: "RegisterNote")
            .At(Anchor.Bottom, new Vector2(0, 50), new Vector2(700, 60));
        var close = MenuUi.CloseButton(panel, "RegisterCloseButton", () => { });
        keys.FirstField = email;
        return new RegisterParts(layer, keys, email, password, fullName, phone, invalid, confirm, close);
    }

    private sealed record ForgotParts(RectTransform Layer, DialogKeys Keys, InputField Email, Text Information, Button Send, Button Close);

    /// <summary>
    /// Separate from the recovery form inside the login panel: this one is opened from the e-mail
    /// dialog and sends through PlayFabManager.resetPassword, whereas the other uses
    /// RecoverPassword. A change to the recovery flow has to consider both.
    /// </summary>
    private static ForgotParts ForgotPasswordDialog(World world)
    {
        var layer = MenuUi.Layer(world, "ForgotPasswordDialog", 40);
        var (panel, keys) = MenuUi.Dialog(layer, "ForgotPassword", "Forgot your password?", new Vector2(760, 600));
        Ui.Text(panel, "Type the e-mail address of your account: we send it a link to set a new password.", Theme.SmallFontSize, Theme.TextMuted, name: "ForgotHint")
            .At(Anchor.Top, new Vector2(0, -110), new Vector2(640, 70));
        var email = MenuUi.Field(panel, "ResetPasswordEmail", "E-mail address", "you@example.com", 200, limit: 254);
        var information = MenuUi.Message(panel, "ResetPasswordInformation", 320, Theme.GoldLight);
        var send = Ui.Button(panel, "Send the link", null, new Vector2(620, 92), name: "ResetPasswordButton").At(Anchor.Bottom, new Vector2(0, 50));
        var close = MenuUi.CloseButton(panel, "ForgotCloseButton", () => { });
        keys.FirstField = email;
        return new ForgotParts(layer, keys, email, information, send, close);
    }

    /// <summary>The address of the social sign-in, for a player whose browser did not open by itself.</summary>
    private static void SignInAddress(World world)
    {
        var layer = MenuUi.Layer(world, "SignInAddressDialog", 85);
        var (panel, keys) = MenuUi.Dialog(layer, "SignInAddress", "Open this address to sign in", new Vector2(1200, 600));
        Ui.Text(panel, "Your browser did not open. Open this address in a browser on this computer, sign in there, and the game goes on by itself.",
            Theme.SmallFontSize, Theme.TextMuted, name: "SignInAddressHint").At(Anchor.Top, new Vector2(0, -105), new Vector2(1080, 70));
        var box = Ui.Panel(panel, "SignInAddressBox", new Vector2(1080, 200), Theme.Slate, Theme.SmallCornerRadius, shadow: false).At(Anchor.Top, new Vector2(0, -185));
        var address = Ui.Text(box, "", Theme.SmallFontSize - 4, Theme.TextPrimary, TextAlign.Left, name: "SignInAddressText");
        address.RectTransform.StretchToParent(18, 18, 12, 12);
        // A sign-in address can be very long, so the text shrinks to stay inside the box instead
        // of spilling out of it.
        address.ShrinkToFit = true;
        var note = MenuUi.Message(panel, "SignInAddressNote", 400, Theme.GoldLight, width: 1000);
        // Created before the footer buttons because they bind its methods. Its own fields can be
        // filled afterwards, since Copy and Cancel run only on a click or key press.
        var dialog = layer.GameObject.AddComponent<SignInAddressDialog>();
        MenuUi.FooterButton(panel, "Copy address", dialog.Copy, "SignInAddressCopy", FooterPlace.Left);
        MenuUi.FooterButton(panel, "Cancel", dialog.Cancel, "SignInAddressCancel", FooterPlace.Right, ButtonStyle.Secondary);
        keys.Confirm = dialog.Copy;
        keys.Close = dialog.Cancel;
        dialog.dialog = layer.GameObject;
        dialog.address = address;
        dialog.note = note;
    }

    /// <summary>
    /// Two nested objects with separate switches: the outer layer carries the controller, the inner
    /// element is what the player sees. Build activates the layer, which wakes the controller while
    /// the dialog stays hidden until its canvas is switched on.
    /// </summary>
    private static GameObject ConnectionLost(World world)
    {
        var layer = MenuUi.Layer(world, "ConnectionLost", 95);
        // Switched off before the controller is added, for the same reason as the managers: it
        // must not wake before statusText, canvas and retryButton are set.
        layer.GameObject.SetActive(false);
        var dialog = Ui.Element(layer, "ConnectionLostDialog");
        Ui.Backdrop(dialog, "ConnectionLostBackdrop");
        var panel = Ui.Panel(dialog, "ConnectionLostPanel", new Vector2(760, 440));
        panel.OutlineWidth = Theme.OutlineWidth;
        panel.OutlineColor = Theme.Danger;
        Ui.Text(panel, "No connection", Theme.LargeFontSize, Theme.Danger, bold: true, name: "ConnectionLostTitle").At(Anchor.Top, new Vector2(0, -40), new Vector2(640, 60));
        Ui.Text(panel, "The game server does not answer. Check your network; the game tries again by itself.", Theme.FontSize, Theme.TextPrimary, name: "ConnectionLostText")
            .At(Anchor.Top, new Vector2(0, -110), new Vector2(640, 110));
        var status = Ui.Text(panel, "", Theme.SmallFontSize, Theme.TextMuted, name: "ConnectionLostStatus").At(Anchor.Top, new Vector2(0, -230), new Vector2(640, 44));
        var controller = layer.GameObject.AddComponent<ConnectionLostController>();
        controller.statusText = status;
        var retry = MenuUi.FooterButton(panel, "Retry", controller.Retry, "RetryButton", FooterPlace.Left);
        MenuUi.FooterButton(panel, "Quit", controller.closeApp, "ConnectionLostQuitButton", FooterPlace.Right, ButtonStyle.Secondary);
        // Placed on the inner dialog, not on the layer that stays active, so the keys belong to
        // the visible dialog. Only Enter is given an action; quitting takes a click on the button.
        var keys = dialog.GameObject.AddComponent<DialogKeys>();
        keys.Confirm = controller.Retry;
        controller.canvas = dialog.GameObject;
        controller.retryButton = retry.GameObject;
        // Hides the dialog independently of its layer. Without this, activating the layer in Build
        // would show the lost-connection message at every start.
        dialog.GameObject.SetActive(false);
        return layer.GameObject;
    }

    // ---------------- wiring ----------------

    private static void WireButtons(World world, FacebookManager facebook, PlayFabManager playFab, LoginParts login, EmailParts email, RegisterParts register, ForgotParts forgot)
    {
        // The method names are easy to mix up: the e-mail button calls IDLoginButtonPressed, while
        // the Facebook button calls IDLogin.
        login.Guest.OnClick.AddListener(facebook.GuestLogin);
        login.Email.OnClick.AddListener(facebook.IDLoginButtonPressed);
        login.Facebook.OnClick.AddListener(facebook.IDLogin);
        login.Forgot.OnClick.AddListener(login.Recover.ShowDialog);
        login.RecoverBack.OnClick.AddListener(login.Recover.CloseDialog);
        login.RecoverSend.OnClick.AddListener(login.Recover.ResetPassword);
        // Inactive objects are included so that the search works even if the login layer is
        // switched off. The result is assumed non-null: if ClearPreferences moved out of this
        // layer, binding askToClear on the next line would throw.
        var clear = login.Layer.GetComponentInChildren<ClearPreferences>(includeInactive: true)!;
        login.Reset.OnClick.AddListener(clear.askToClear);
        login.Restore.OnClick.AddListener(clear.RestoreAccount);

        // In this dialog and the two below, PlayFabManager handles submitting and FacebookManager
        // handles opening and closing. Each handler is attached twice, to the button and to its
        // key, so change both together or mouse and keyboard will behave differently.
        email.Confirm.OnClick.AddListener(playFab.LoginWithEmailAccount);
        email.Register.OnClick.AddListener(facebook.showRegisterDialog);
        email.Forgot.OnClick.AddListener(facebook.showForgetPasswordDialog);
        email.Close.OnClick.AddListener(facebook.CloseLoginDialog);
        email.Keys.Confirm = playFab.LoginWithEmailAccount;
        email.Keys.Close = facebook.CloseLoginDialog;

        register.Confirm.OnClick.AddListener(playFab.RegisterNewAccountWithID);
        register.Close.OnClick.AddListener(facebook.CloseRegisterDialog);
        register.Keys.Confirm = playFab.RegisterNewAccountWithID;
        register.Keys.Close = facebook.CloseRegisterDialog;

        forgot.Send.OnClick.AddListener(playFab.resetPassword);
        forgot.Close.OnClick.AddListener(facebook.CloseForgetPasswordDialog);
        forgot.Keys.Confirm = playFab.resetPassword;
        forgot.Keys.Close = facebook.CloseForgetPasswordDialog;
    }
}
