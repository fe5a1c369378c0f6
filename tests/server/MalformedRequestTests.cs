/*
 * Posts broken JSON bodies, logins with control characters and damaged upload forms to the backend
 * on each store. The tests share two checks: AssertErrorAsync compares the HTTP status with the
 * error body, and AssertNoErrorLogged requires that the refusal was handled rather than logged as
 * an error. Each test also looks for side effects or for the limit of the rule: an unchanged
 * wallet, an empty upload list, or a tab that is still accepted.
 */
using System.Net.Http.Headers;
using System.Text;
using Vostrel.Engine.Serialization;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>
/// Bodies an attacker would send: every one is answered in the error shape with a 4xx status and a
/// title in the caller's terms, changes nothing, and leaves no error in the service's log.
/// </summary>
public sealed class MalformedRequestTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    public sealed record Case(string Name, string Route, string Body, int Status, string Code)
    {
        /// <summary>
        /// The test runner shows this text as the argument; a record's default would print the
        /// whole body.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Template whose only capital X is replaced by the value under test. The replacements use a
    /// doubled backslash, so the JSON escape itself is sent and it is the service that decodes it.
    /// </summary>
    private const string Segment = """{"eventKey":"setSegment","requestId":"r1","attributes":{"segmentType":"ab","segmentValue":"X"}}""";

    public static TheoryData<string, Case> Cases => Stores.Cross<Case>(
    [
        new("duplicate attribute", BackendRoutes.Events,
            """{"eventKey":"UseCurrency","requestId":"r1","attributes":{"currencyId":"Coins","amount":1,"amount":-500,"reason":"booster"}}""", 400, ErrorCodes.BadRequest),
        new("duplicate top-level key", BackendRoutes.Events,
            """{"eventKey":"GetBombs","eventKey":"ShareReward","requestId":"r1","attributes":{}}""", 400, ErrorCodes.BadRequest),
        new("lone surrogate in an attribute", BackendRoutes.Events, Segment.Replace("X", "\\ud800", StringComparison.Ordinal), 400, ErrorCodes.BadRequest),
        new("lone surrogate in an analytics parameter", BackendRoutes.Analytics,
            """{"events":[{"name":"level_end","parameters":{"where":"\udc00x"}}]}""", 400, ErrorCodes.BadRequest),
        new("NUL in an attribute", BackendRoutes.Events, Segment.Replace("X", "a\\u0000b", StringComparison.Ordinal), 400, ErrorCodes.BadAttribute),
        new("escape character in an attribute", BackendRoutes.Events, Segment.Replace("X", "\\u001b[2J", StringComparison.Ordinal), 400, ErrorCodes.BadAttribute),
        new("NUL in an attribute's key", BackendRoutes.Events,
            """{"eventKey":"GetBombs","requestId":"r1","attributes":{"a\u0000":1}}""", 400, ErrorCodes.BadAttribute),
        new("NUL in an analytics name", BackendRoutes.Analytics, """{"events":[{"name":"a\u0000","parameters":{}}]}""", 400, ErrorCodes.BadAttribute),
        new("NUL in a push id", BackendRoutes.PushRegistration, """{"deviceOS":"FCM","pushId":"x\u0000y"}""", 400, ErrorCodes.BadAttribute),
        new("NUL in a message id", BackendRoutes.MessageUpdate, """{"messageId":"x\u0000","status":"used"}""", 400, ErrorCodes.BadAttribute),
        new("wrong type of a field", BackendRoutes.Events, """{"eventKey":5,"requestId":"r1","attributes":{}}""", 400, ErrorCodes.BadRequest),
        new("attributes not an object", BackendRoutes.Events, """{"eventKey":"GetBombs","requestId":"r1","attributes":[1]}""", 400, ErrorCodes.BadRequest),
        new("cut-off JSON", BackendRoutes.Events, """{"eventKey":"GetBombs","requestId":"r1","attr""", 400, ErrorCodes.BadRequest),
        new("deep nesting", BackendRoutes.Events,
            """{"eventKey":"GetBombs","requestId":"r1","attributes":{"a":""" + new string('[', 200) + new string(']', 200) + "}}", 400, ErrorCodes.BadRequest),
    ]);

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_malformed_body_gets_a_4xx_in_the_error_shape_and_changes_nothing(string store, Case c)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // Taken after the login, so the starting balance is already in it and any later difference
        // comes from the malformed request.
        var before = await backend.WalletAsync(p);

        using var response = await backend.SendAsync(HttpMethod.Post, c.Route, c.Body, p);

        await AssertErrorAsync(response, c.Status, c.Code);
        // Compares the wallets as JSON text, so the check is by content and not by object
        // identity.
        Assert.Equal(JsonRecords.ToJson(before), JsonRecords.ToJson(await backend.WalletAsync(p)));
        AssertNoErrorLogged(backend);
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_control_character_in_a_login_is_refused_before_the_store(string store)
    {
        var backend = await fixture.Get(store);

        // No player is passed, since a login comes before any token exists.
        using var device = await backend.SendAsync(HttpMethod.Post, BackendRoutes.DeviceLogin, """{"deviceId":"device\u0000with-nul"}""", null);
        using var name = await backend.SendAsync(HttpMethod.Post, BackendRoutes.DeviceLogin, """{"deviceId":"a-good-device-id","displayName":"Ann\u0007"}""", null);
        // The counterpart to the two refusals: a tab is a control character too, but it is allowed
        // in a display name and must come back unchanged.
        using var tab = await backend.SendAsync(HttpMethod.Post, BackendRoutes.DeviceLogin, """{"deviceId":"a-good-device-id-2","displayName":"Ann\tLee"}""", null);

        await AssertErrorAsync(device, 400, ErrorCodes.BadAttribute);
        await AssertErrorAsync(name, 400, ErrorCodes.BadAttribute);
        Assert.Equal("Ann\tLee", (await TestBackend.ReadAsync<DeviceLoginAnswer>(tab)).displayName);
        AssertNoErrorLogged(backend);
    }

    public static TheoryData<string, string> BadForms => Stores.Cross<string>(["truncated", "boundary mismatch", "no boundary"]);

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task A_malformed_upload_form_is_a_400_not_a_413(string store, string kind)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        // The upload goes to an address that the service hands out per request, so a valid one is
        // fetched first and only the form is at fault.
        using var addressResponse = await backend.SendAsync(HttpMethod.Post, BackendRoutes.UploadAddress, null, p);
        var url = (await TestBackend.ReadAsync<UploadAddressAnswer>(addressResponse)).url;
        const string boundary = "b0undary";
        // A correct form of 124 characters. The truncated case keeps the first 62, which ends
        // inside the word filename in the Content-Disposition header, so neither the headers nor
        // the closing boundary arrive.
        var whole = $"--{boundary}\r\nContent-Disposition: form-data; name=\"file\"; filename=\"a.txt\"\r\nContent-Type: text/plain\r\n\r\nhello\r\n--{boundary}--\r\n";
        // The last arm serves "no boundary": the body is whole, but the header does not say how to
        // split it.
        var (body, contentType) = kind switch
        {
            "truncated" => (whole[..(whole.Length / 2)], $"multipart/form-data; boundary={boundary}"),
            "boundary mismatch" => (whole, "multipart/form-data; boundary=other"),
            _ => (whole, "multipart/form-data"),
        };
        // Built by hand because MultipartFormDataContent would write a body and a header that
        // agree, which is just what these cases must avoid.
        var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);

        using var response = await backend.Http.PostAsync(url, content);

        await AssertErrorAsync(response, 400, ErrorCodes.BadRequest);
        // A refused form must not leave an upload record behind for the player.
        Assert.Empty(await backend.Store.ListUploadsAsync(p.Id, CancellationToken.None));
        AssertNoErrorLogged(backend);
    }

    internal static async Task AssertErrorAsync(HttpResponseMessage response, int status, string code)
    {
        // The body is read before the status check so that a mismatch shows the service's answer
        // in the failure message.
        var text = await response.Content.ReadAsStringAsync();
        Assert.True((int)response.StatusCode == status, $"{(int)response.StatusCode} {text}");
        Assert.Equal("application/problem+json", response.Content.Headers.ContentType?.MediaType);
        var error = JsonRecords.FromJson<ErrorAnswer>(text);
        // The status is repeated inside the body and must equal the HTTP status.
        Assert.Equal((true, code, status), (error.hasErrors, error.error, error.status));
        // Titles speak of the request, not of the service's insides.
        foreach (var inside in new[] { "Vostrel.", "System.", "LineNumber", "BytePosition", "Path:" })
        {
            // LineNumber, BytePosition and Path: are pieces of System.Text.Json exception
            // messages, so finding one means that an exception's text was passed on as the title.
            Assert.DoesNotContain(inside, error.title, StringComparison.Ordinal);
        }
    }

    internal static void AssertNoErrorLogged(TestBackend backend) => Assert.Empty(backend.Logs.Errors);
}
