using System.Text.Json;

namespace Quorrel.Watcher.Bench;

/// <summary>
/// The two games' scripts: each logs in with its e-mail account and asks for table 1; the first one (which opens the
/// room, so it racks and breaks) breaks at full power, the second one watches the break replayed. Both print a dump
/// once the break rests on their table.
/// </summary>
public static class MatchScripts
{
    public const string Looking = "looking";
    public const string AfterTheBreak = "after the break";

    public static string Shooter(string email, string password) => Script(email, password,
    [
        """{ "wait": { "seconds": 2 } }""",
        """{ "place": { "ball": 0, "x": -3.2, "y": -0.6465 } }""",
        """{ "aim": 0 }""",
        """{ "stroke": { "power": 50 } }""",
        """{ "wait": { "break": true, "within": 90 } }""",
        $$"""{ "dump": {{Json(AfterTheBreak)}} }""",
        """{ "wait": { "seconds": 2 } }""",
    ]);

    public static string Watcher(string email, string password) => Script(email, password,
    [
        """{ "wait": { "break": true, "within": 90 } }""",
        $$"""{ "dump": {{Json(AfterTheBreak)}} }""",
        """{ "wait": { "seconds": 2 } }""",
    ]);

    private static string Script(string email, string password, string[] inMatch)
    {
        string[] toTable =
        [
            """{ "wait": { "for": "EmailLoginButton", "within": 60 } }""",
            """{ "click": "EmailLoginButton" }""",
            """{ "click": "LoginEmail" }""",
            $$"""{ "type": {{Json(email)}} }""",
            """{ "click": "LoginPassword" }""",
            $$"""{ "type": {{Json(password)}} }""",
            """{ "click": "LoginConfirmButton" }""",
            """{ "wait": { "for": "PlayOnlineButton", "within": 60 } }""",
            """{ "wait": { "seconds": 1 } }""",
            """{ "click": "PlayOnlineButton" }""",
            """{ "click": "Table1" }""",
            """{ "wait": { "for": "MatchPlayerTitle", "within": 60 } }""",
            """{ "wait": { "seconds": 2 } }""",
            $$"""{ "dump": {{Json(Looking)}} }""",
            """{ "wait": { "scene": "GameScene", "within": 120 } }""",
        ];
        return $$"""{ "scene": "LoginSplash", "steps": [{{string.Join(",\n", toTable.Concat(inMatch))}}] }""";
    }

    private static string Json(string value) => JsonSerializer.Serialize(value);
}
