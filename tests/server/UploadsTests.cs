/*
 * Drives the log upload over HTTP and checks both the answers and what is left in the store and on
 * disk. Each test takes the backend for the named store from the shared fixture, logs a player in,
 * asks for an address with AddressAsync and posts a body built by Form to it. An address takes one
 * post and lapses with time, so a test asks for a new one per upload unless reuse or expiry is
 * what it checks. The fixture's clock is shared, so advancing it also moves time for tests that
 * run later.
 */
using System.Net;
using System.Net.Http.Headers;
using Vostrel.Stitch.Core.Protocol;
using Vostrel.Stitch.Server.Tests.Support;

namespace Vostrel.Stitch.Server.Tests;

/// <summary>The log upload: the form with "someField" and a "file" named after the player, posted to a single-use address.</summary>
public sealed class UploadsTests(BackendFixture fixture) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Asked for as the player; the posts that follow name no player, so the address alone links a
    /// file to its owner.
    /// </summary>
    private static async Task<string> AddressAsync(TestBackend backend, TestPlayer player)
    {
        using var response = await backend.SendAsync(HttpMethod.Post, BackendRoutes.UploadAddress, null, player);
        return (await TestBackend.ReadAsync<UploadAddressAnswer>(response)).url;
    }

    /// <summary>
    /// The file name is sent as given, so a test can pass one with path segments in it.
    /// </summary>
    private static MultipartFormDataContent Form(byte[] file, string fileName)
    {
        var form = new MultipartFormDataContent { { new StringContent("someData"), "someField" } };
        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new MediaTypeHeaderValue("text/txt");
        form.Add(part, "file", fileName);
        return form;
    }

    /// <summary>
    /// Posts the same body to the same address twice: the first post uses the address up, so the
    /// second gets 404.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task A_log_is_stored_for_the_player_once_per_address(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        var text = "[Log]:9:5:7\nhello\n[Warning]:oops\n"u8.ToArray();
        var url = await AddressAsync(backend, p);

        using var first = await backend.Http.PostAsync(url, Form(text, p.Id + ".txt"));
        using var second = await backend.Http.PostAsync(url, Form(text, p.Id + ".txt"));

        var answer = await TestBackend.ReadAsync<UploadAnswer>(first);
        Assert.Equal((p.Id + ".txt", (long)text.Length), (answer.fileName, answer.size));
        Assert.Equal(HttpStatusCode.NotFound, second.StatusCode);
        // A single record also shows that the second post stored nothing. The file is then found
        // by the record's StoredName, not by the name that was sent.
        var upload = Assert.Single(await backend.Store.ListUploadsAsync(p.Id, CancellationToken.None));
        Assert.Equal(text, await File.ReadAllBytesAsync(Path.Combine(backend.Host.Options.UploadsFolder, p.Id, upload.StoredName)));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task An_oversized_upload_is_refused_and_leaves_nothing(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        var limit = backend.Host.Options.MaxUploadBytes;

        // A file of exactly the limit passes, although it is far beyond the limit of other requests.
        using var atLimit = await backend.Http.PostAsync(await AddressAsync(backend, p), Form(new byte[limit], "limit.txt"));
        Assert.Equal(limit, (await TestBackend.ReadAsync<UploadAnswer>(atLimit)).size);
        // Counted after the upload at the limit, so the comparison below covers just the two
        // refused posts.
        var before = (await backend.Store.ListUploadsAsync(p.Id, CancellationToken.None)).Count;

        using var large = await backend.Http.PostAsync(await AddressAsync(backend, p), Form(new byte[limit + 1], "big.txt"));
        // Sent without a length up front, the limit holds while the body streams in.
        var streamed = Form(new byte[limit * 2], "big.txt");
        streamed.Headers.ContentLength = null;
        // The wrapper hides the length, so the server can't refuse this body by its header and has
        // to count the bytes as they arrive.
        using var request = new HttpRequestMessage(HttpMethod.Post, await AddressAsync(backend, p)) { Content = new ChunkedContent(streamed) };
        using var chunked = await backend.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, large.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunked.StatusCode);
        Assert.Equal(before, (await backend.Store.ListUploadsAsync(p.Id, CancellationToken.None)).Count);
        // The one file is limit.txt from above; a partial file left by either refused post would
        // make it two.
        Assert.Single(Directory.EnumerateFiles(Path.Combine(backend.Host.Options.UploadsFolder, p.Id)));
    }

    [Theory]
    [MemberData(nameof(Stores.Data), MemberType = typeof(Stores))]
    public async Task Forged_expired_and_escaping_uploads_stay_out(string store)
    {
        var backend = await fixture.Get(store);
        var p = await backend.LoginAsync();
        var file = "log"u8.ToArray();

        // A freshly made token that was not handed out as an upload address.
        using var forged = await backend.Http.PostAsync("/api/uploads/" + Auth.SessionTokens.Create().Token, Form(file, "x.txt"));
        var expiring = await AddressAsync(backend, p);
        // The address is taken before the clock moves, so it is 16 minutes old when used. The
        // escaping upload below asks for its own afterwards and is still fresh.
        fixture.Clock.Advance(TimeSpan.FromMinutes(16));
        using var expired = await backend.Http.PostAsync(expiring, Form(file, "x.txt"));
        using var escaping = await backend.Http.PostAsync(await AddressAsync(backend, p), Form(file, "../../../evil.txt"));

        Assert.Equal(HttpStatusCode.NotFound, forged.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, expired.StatusCode);
        Assert.Equal("evil.txt", (await TestBackend.ReadAsync<UploadAnswer>(escaping)).fileName);
        // Searches the whole uploads folder, so another upload there with a name ending in
        // evil.txt would break this check.
        var stored = Assert.Single(Directory.GetFiles(backend.Host.Options.UploadsFolder, "*", SearchOption.AllDirectories), f => f.EndsWith("evil.txt", StringComparison.Ordinal));
        Assert.Equal(Path.Combine(backend.Host.Options.UploadsFolder, p.Id), Path.GetDirectoryName(stored));
    }

    /// <summary>Sends its inner content without a Content-Length, as a chunked body.</summary>
    private sealed class ChunkedContent : HttpContent
    {
        private readonly HttpContent _inner;

        public ChunkedContent(HttpContent inner)
        {
            _inner = inner;
            // The multipart boundary is part of the content type; without it the server could not
            // split the body into its parts.
            Headers.ContentType = inner.Headers.ContentType;
        }

        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => _inner.CopyToAsync(stream);

        /// <summary>
        /// Returning false tells HttpClient that the length is unknown, so no Content-Length is
        /// sent.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
