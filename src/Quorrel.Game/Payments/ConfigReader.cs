using System.Xml;
using Quorrel.Engine;
using Quorrel.Engine.Platform;

namespace Quorrel.Game.Payments;

/// <summary>
/// The deployment's mobile-money account file, read when the finance screen is created. Its
/// presence in the scene is what the mobile-money client checks at start; the game sends none of
/// its values (the server talks to the provider). Nothing is caught and nothing is shown: a file
/// that is missing or broken leaves every field empty, a missing element leaves it and the later
/// ones empty, and in both cases the component stays in the scene.
/// </summary>
public sealed class ConfigReader : Behaviour
{
    public const string RelativePath = "/Mpesa_Intergrations/payment_configurations.xml";

    public string shortcode = "";
    public string passkey = "";
    public string clientId = "";
    public string clientSecret = "";
    public string shortcode_b2c = "";
    public string passkey_b2c = "";
    public string clientId_b2c = "";
    public string clientSecret_b2c = "";
    public string initiatorName_b2c = "";
    public string securityKey = "";

    /// <summary>The application data directory; the engine's (the platform paths in the world's services) unless set.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>
    /// Loads at creation, before the other payment components start; a broken file is the engine's
    /// caught script error. A deployment without the file is the usual case on the desktop (the
    /// server holds the account), so that is one quiet line rather than an error.
    /// </summary>
    protected override void Awake()
    {
        if (!File.Exists(FilePath))
        {
            Log.Info("No payment file at " + FilePath + "; the fields stay empty.");
            return;
        }
        LoadCredentials();
    }

    public string FilePath => (DataDirectory ?? World.Services.Get<AppPaths>()?.DataDirectory ?? AppPaths.ForCurrentUser().DataDirectory) + RelativePath;

    /// <summary>Reads the file afresh and fills the ten fields in order; throws what the XML reader or a missing element throws.</summary>
    public void LoadCredentials()
    {
        var path = FilePath;
        var document = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            document.Load(reader);

        shortcode = Select(document, "/Credentials/Shortcode");
        passkey = Select(document, "/Credentials/Passkey");
        clientId = Select(document, "/Credentials/ClientId");
        clientSecret = Select(document, "/Credentials/ClientSecret");
        shortcode_b2c = Select(document, "/Credentials/Shortcode_b2c");
        passkey_b2c = Select(document, "/Credentials/Passkey_b2c");
        clientId_b2c = Select(document, "/Credentials/ClientId_b2c");
        clientSecret_b2c = Select(document, "/Credentials/ClientSecret_b2c");
        initiatorName_b2c = Select(document, "/Credentials/initiatorName_b2c");
        securityKey = Select(document, "/Credentials/securitykey");
        Log.Info("Credentials loaded successfully.");
    }

    /// <summary>The inner text, untrimmed, of the first element on the path; a missing one is a reference error.</summary>
    private static string Select(XmlDocument document, string path) =>
        (document.SelectSingleNode(path) ?? throw new NullReferenceException($"No element {path} in the payment file.")).InnerText;
}
