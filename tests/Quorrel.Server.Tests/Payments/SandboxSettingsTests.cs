/*
 * Posts raw bodies to the payment sandbox over HTTP, then reads the sandbox object's own state, so
 * a test sees both the status code and any side effect. Each case starts its own PaymentWorld,
 * which keeps settings changed by one case out of the next. The first test varies the body under a
 * fixed content type; the second keeps the bodies and varies the content type across two
 * endpoints.
 */
using System.Net;
using System.Text;
using Quorrel.MpesaSandbox;

namespace Quorrel.Server.Tests.Payments;

/// <summary>The sandbox's settings endpoint: a value of the wrong kind is a clear 400 that changes nothing, and JSON is JSON whatever the case of its type.</summary>
public sealed class SandboxSettingsTests
{
    /// <summary>
    /// The body that pairs "Fail" with a delay of the wrong kind guards against partial updates:
    /// applying the fields one by one would change payoutAnswer before the 400.
    /// </summary>
    [Theory]
    [InlineData("""{"callbackDelayMs":"100"}""")]
    [InlineData("""{"responseDelayMs":{"ms":5}}""")]
    [InlineData("""{"promptTimeoutMs":[1]}""")]
    [InlineData("""{"callbackDelayMs":true}""")]
    [InlineData("""{"callbackDelayMs":1.5}""")]
    [InlineData("""{"callbackDelayMs":-1}""")]
    [InlineData("""{"callbackDelayMs":99999999999}""")]
    [InlineData("""{"callbackDelayMs":null}""")]
    [InlineData("""{"promptAnswer":3}""")]
    [InlineData("""{"promptAnswer":"3"}""")]
    [InlineData("""{"payoutAnswer":{"x":"Fail"}}""")]
    [InlineData("""{"down":"yes"}""")]
    [InlineData("""{"payoutAnswer":"Fail","callbackDelayMs":"0"}""")]
    [InlineData("""{"nonsense":1}""")]
    [InlineData("""[]""")]
    [InlineData("""12""")]
    [InlineData("""{"down":""")]
    public async Task A_setting_of_the_wrong_kind_answers_400_and_changes_nothing(string body)
    {
        await using var world = await PaymentWorld.StartAsync();
        var before = SandboxSettingsJson.Describe(world.Sandbox.Settings).ToString();

        using var response = await world.Server.Http.PostAsync("/sandbox/mpesa/sandbox/settings",
            new StringContent(body, Encoding.UTF8, "application/json"), TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(before, SandboxSettingsJson.Describe(world.Sandbox.Settings).ToString());
    }

    [Theory]
    [InlineData("Application/JSON; charset=UTF-8", HttpStatusCode.OK)]
    [InlineData("application/json", HttpStatusCode.OK)]
    [InlineData("text/plain", HttpStatusCode.UnsupportedMediaType)]
    public async Task The_settings_and_the_phone_take_json_whatever_the_case_of_its_type(string contentType, HttpStatusCode expected)
    {
        // Manual leaves the prompt from the purchase waiting, so the decline below has something
        // to act on.
        await using var world = await PaymentWorld.StartAsync(configure: o => o.Payments.LocalSandbox.PromptAnswer = PromptAnswer.Manual);
        var (player, phone) = await world.NewPhonePlayerAsync();
        await world.BuyAsync(player, phone, 20);
        var checkout = world.Sandbox.Prompts.Single().CheckoutRequestId;

        async Task<HttpStatusCode> PostAsync(string path, string json)
        {
            using var content = new StringContent(json, Encoding.UTF8);
            // The header is parsed and set on its own because a plain media type argument would
            // not accept the charset parameter.
            content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
            using var response = await world.Server.Http.PostAsync(path, content, TestContext.Current.CancellationToken);
            return response.StatusCode;
        }

        Assert.Equal(expected, await PostAsync("/sandbox/mpesa/sandbox/settings", """{"payoutAnswer":"fail","callbackDelayMs":5}"""));
        Assert.Equal(expected, await PostAsync($"{world.PhonePage(phone)}/prompts/{checkout}/decline", "{}"));
        // Succeed and Waiting are the values from before the posts, so a 415 must leave both
        // untouched.
        Assert.Equal(expected == HttpStatusCode.OK ? PayoutAnswer.Fail : PayoutAnswer.Succeed, world.Sandbox.Settings.PayoutAnswer);
        Assert.Equal(expected == HttpStatusCode.OK ? PromptState.Declined : PromptState.Waiting, world.Sandbox.Prompts.Single().State);
    }
}
