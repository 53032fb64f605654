/*
 * Sends one server a long list of requests, each spoiled in one way, and reports the failures
 * together at the end. PlayersAsync first leaves three players' tokens in different states, and
 * Corpus mixes those tokens with the bodies, values and headers from BrokenBodies, BadValues,
 * BadAccess and BadRefresh. SendAsync turns each Request into an HTTP call and Verdict judges the
 * answer against the outcome the case expects. The cases share one store, so the test compares a
 * snapshot of it after each request.
 */
using System.Buffers.Binary;
using System.Buffers.Text;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Throng.Server.Auth;
using Throng.Server.Tests.Fixtures;

namespace Throng.Server.Tests.Api;

/// <summary>
/// Several hundred broken requests, generated from each endpoint's good request: bad JSON,
/// wrong types, missing fields, huge bodies, bad and forged tokens, spent refresh tokens. None
/// may be accepted, none may fail with a 5xx other than the expired-token answer, and none may
/// change a single stored row. One test walks the whole corpus and names every case that fails.
/// </summary>
public sealed class MalformedRequestCorpusTests
{
    private const string Score = "/api/leaderboard/updateScore";
    private const string Level = "/api/user/updateLevel";
    private const string Name = "/api/user/updateName";
    private const string Board = "/api/leaderboard/";
    private const string SignIn = "/auth/";
    private const string Refresh = "/auth/refresh";

    // Stands where a bad value goes; no good body holds this byte.
    private const string Placeholder = "\u0001";

    /// <summary>
    /// What a case expects of the server. Request defaults to Refused, and BadAccess alone hands
    /// out Expired.
    /// </summary>
    private enum Outcome
    {
        /// <summary>A status-200 "error" answer, or a 4xx.</summary>
        Refused,

        /// <summary>The protocol's one 5xx: status 500 with "code" and "name": "TokenExpiredError".</summary>
        Expired,
    }

    [Theory]
    [InlineData(StoreKind.Sqlite)]
    [PostgresData]
    public async Task EveryMalformedRequest_IsRefused_WithoutA5xx_AndChangesNothingStored(StoreKind kind)
    {
        await using var server = await ServerUnderTest.StartAsync(kind);
        // The players are set up before the first snapshot, because their sign-ins and updates
        // write rows themselves.
        var tokens = await PlayersAsync(server);
        var corpus = Corpus(tokens);
        // A generator that yielded too little would otherwise let the test pass with hardly
        // anything sent.
        Assert.True(corpus.Count >= 200, $"the corpus has only {corpus.Count} cases");

        var failures = new List<string>();
        var before = await server.Store!.SnapshotAsync();
        foreach (var request in corpus)
        {
            var (status, body) = await SendAsync(server, request);
            // Verdict returns null for a correct answer, so the pattern matches, and binds the
            // text, on a failure.
            if (Verdict(request.Expected, status, body) is { } wrong)
            {
                failures.Add($"{request.Name}: {wrong}");
            }

            var after = await server.Store.SnapshotAsync();
            // SequenceEqual compares order as well as content, so the snapshot has to list
            // unchanged rows in the same order each time.
            if (!after.SequenceEqual(before))
            {
                // Except gives the rows found on one side: an edited row appears as a "-" line
                // with its old text and a "+" line with its new text.
                var changes = before.Except(after).Select(row => "\n  - " + row).Concat(after.Except(before).Select(row => "\n  + " + row));
                failures.Add($"{request.Name}: changed stored data{string.Concat(changes)}");
                // The changed state becomes the new baseline, so one stray write is blamed on the
                // case that made it and not on those that follow.
                before = after;
            }
        }

        Assert.True(failures.Count == 0, $"{failures.Count} of {corpus.Count} cases failed:\n" + string.Join("\n", failures));
    }

    /// <summary>
    /// Returns null when the answer fits the expected outcome, otherwise the text for the failure
    /// list.
    /// </summary>
    private static string? Verdict(Outcome expected, HttpStatusCode status, string body)
    {
        var code = (int)status;
        if (expected == Outcome.Expired)
        {
            return code == 500 && HasExpiredShape(body) ? null : $"expected the expired-token answer, got {code} {Shorten(body)}";
        }

        // A status 200 counts as a refusal when the body has a string "error" field. A 200 with
        // {"error":5}, a 204 or a redirect is reported as accepted.
        if (code is >= 400 and < 500 || (code == 200 && ErrorField(body) != null))
        {
            return null;
        }

        // A 500 lands here even if it has the expired-token shape, because a Refused case must not
        // get that answer.
        return code >= 500 ? $"unexpected {code} {Shorten(body)}" : $"accepted with {code} {Shorten(body)}";
    }

    /// <summary>
    /// "code" may hold anything, but "name" must be exactly the string "TokenExpiredError". A body
    /// that is not JSON gives false.
    /// </summary>
    private static bool HasExpiredShape(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            return root.TryGetProperty("code", out _) && root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && name.GetString() == "TokenExpiredError";
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Gives null for text that is not JSON, for a root that is not an object and for an "error"
    /// that is missing or not a string, so Verdict can tell a refusal from a success in one check.
    /// </summary>
    private static string? ErrorField(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String
                ? error.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "…";

    private static async Task<(HttpStatusCode Status, string Body)> SendAsync(ServerUnderTest server, Request request)
    {
        using var message = new HttpRequestMessage(request.Method, request.Path);
        // A GET goes out without content, so Body and ContentType have no effect on it.
        if (request.Method != HttpMethod.Get)
        {
            message.Content = request.Unsized ? new UnsizedContent(request.Body) : new ByteArrayContent(request.Body);
            message.Content.Headers.ContentType = new MediaTypeHeaderValue(request.ContentType);
        }

        if (request.Authorization != null)
        {
            // Adding without validation lets malformed values such as "Bearer " or two tokens in
            // one header go out as written, where the typed header property would want them parsed
            // first.
            message.Headers.TryAddWithoutValidation("Authorization", request.Authorization);
        }

        using var response = await server.Client.SendAsync(message);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Ann is a live player with a live refresh token. Bob's first refresh token was spent, then
    /// replayed, which ended his session. Early signed in 31 days ago, so both his tokens are
    /// past their lifetimes.
    /// </summary>
    private static async Task<Tokens> PlayersAsync(ServerUnderTest server)
    {
        // The clock goes back before Early signs in and returns to Start before Ann and Bob do, so
        // Early's tokens alone are old. Changing this order would change which tokens count as
        // expired.
        server.Clock.Set(ServerUnderTest.Start.AddDays(-31));
        var (earlyAccess, earlyRefresh) = await server.SignInAsync("credential-Early", "device-Early");
        (await server.PostAsync(Name, """{"name":"Early"}""", earlyAccess)).AssertOk();
        (await server.PostAsync(Score, """{"score":10}""", earlyAccess)).AssertOk();
        server.Clock.Set(ServerUnderTest.Start);

        var (annAccess, annRefresh) = await server.SignInAsync("credential-Ann", "device-Ann");
        (await server.PostAsync(Name, """{"name":"Ann"}""", annAccess)).AssertOk();
        (await server.PostAsync(Level, """{"level":3}""", annAccess)).AssertOk();
        (await server.PostAsync(Score, """{"score":40}""", annAccess)).AssertOk();

        // Bob's first refresh token is used twice on purpose. The first use succeeds and yields
        // bobNext; the second must come after it, or there would be no successor token to try once
        // the session has ended.
        var (bobAccess, bobSpent) = await server.SignInAsync("credential-Bob", "device-Bob");
        (await server.PostAsync(Score, """{"score":25}""", bobAccess)).AssertOk();
        var bobNext = (await server.PostAsync(Refresh, """{"deviceId":"device-Bob"}""", bobSpent)).Field("refresh");
        (await server.PostAsync(Refresh, """{"deviceId":"device-Bob"}""", bobSpent)).AssertError(Throng.Server.Api.ApiErrors.InvalidRefreshToken);

        // The key is read from the store so that cases can sign tokens as the server does, which
        // isolates faults that lie behind the signature check.
        var key = Convert.FromBase64String(server.Store!.Settings().SigningKey!);
        return new Tokens(annAccess, annRefresh, bobAccess, bobSpent, bobNext, earlyAccess, earlyRefresh, key, new AccessTokenSigner(key), server.Clock.GetUtcNow());
    }

    /// <summary>
    /// Works in four passes: whole bodies, single fields, access tokens, refresh tokens. Each pass
    /// keeps the rest of the request good, so a refusal points to the spoiled part.
    /// </summary>
    private static List<Request> Corpus(Tokens tokens)
    {
        var ann = "Bearer " + tokens.AnnAccess;
        // Score 99, level 9 and the name Mallory differ from Ann's stored 40, 3 and Ann, so a
        // write that slipped through would show in the snapshot.
        var good = new (string Path, string Body, string? Authorization)[]
        {
            (Board, """{"period":"week"}""", ann),
            (Score, """{"score":99}""", ann),
            (Level, """{"level":9}""", ann),
            (Name, """{"name":"Mallory"}""", ann),
            (SignIn, """{"provider":"advid","token":"credential-Zed","deviceId":"device-Zed"}""", null),

            // A live refresh token: a broken body must not spend it.
            (Refresh, """{"deviceId":"device-Ann"}""", "Bearer " + tokens.AnnRefresh),
        };

        var corpus = new List<Request>();
        foreach (var (path, body, authorization) in good)
        {
            foreach (var (what, bytes) in BrokenBodies(body))
            {
                corpus.Add(new Request($"{path} {what}", path, bytes, authorization));
            }

            // The body is 65,536 bytes with no declared length, so the server cannot refuse it
            // from a Content-Length header and has to count while reading.
            corpus.Add(new Request($"{path} unsized body of 64 KiB", path, Padded(body, 64 * 1024), authorization) { Unsized = true });
            corpus.Add(new Request($"{path} as a form", path, Encoding.UTF8.GetBytes("score=99&level=9&name=Mallory&period=week"), authorization) { ContentType = "application/x-www-form-urlencoded" });
            corpus.Add(new Request($"{path} GET", path, [], authorization) { Method = HttpMethod.Get });
            corpus.Add(new Request($"{path} PUT", path, Encoding.UTF8.GetBytes(body), authorization) { Method = HttpMethod.Put });
        }

        foreach (var (path, body, authorization) in good)
        {
            using var document = JsonDocument.Parse(body);
            // ToArray copies names and raw JSON text out while the document is still open, and the
            // raw text keeps the quotes of string values.
            var fields = document.RootElement.EnumerateObject().Select(field => (field.Name, Raw: field.Value.GetRawText())).ToArray();
            foreach (var (field, _) in fields)
            {
                // For a body with one field this leaves {}.
                corpus.Add(new Request($"{path} without \"{field}\"", path, Utf8(Object(fields.Where(other => other.Name != field))), authorization));
                // Raises the first letter alone, so "score" becomes "Score"; the refusal shows
                // that field names are matched by case.
                corpus.Add(new Request($"{path} \"{field}\" misspelt", path, Utf8(Object(fields.Select(other => other.Name == field ? (char.ToUpperInvariant(field[0]) + field[1..], other.Raw) : other))), authorization));
                // The placeholder goes in without quotes, since each bad value brings its own:
                // {"score":?} filled with -1 becomes {"score":-1}, and with "99" becomes
                // {"score":"99"}.
                var template = Utf8(Object(fields.Select(other => other.Name == field ? (field, Placeholder) : other)));
                foreach (var (what, value) in BadValues(field))
                {
                    corpus.Add(new Request($"{path} \"{field}\" {what}", path, Fill(template, value), authorization));
                }
            }
        }

        // Picks the four endpoints that take Ann's access token. Sign-in has no header and refresh
        // carries a refresh token, so neither matches. With 21 headers each this adds 84 cases.
        foreach (var (path, body, _) in good.Where(request => request.Authorization == ann))
        {
            foreach (var (what, header, expected) in BadAccess(tokens))
            {
                corpus.Add(new Request($"{path} access {what}", path, Utf8(body), header) { Expected = expected });
            }
        }

        // The body is well-formed here, so the refusal must come from the token or from its
        // pairing with the device.
        foreach (var (what, header, deviceId) in BadRefresh(tokens))
        {
            corpus.Add(new Request($"{Refresh} refresh {what}", Refresh, Utf8($$"""{"deviceId":"{{deviceId}}"}"""), header));
        }

        return corpus;
    }

    /// <summary>
    /// Bodies wrong as a whole, whichever endpoint they go to. Most are fixed text; the others are
    /// cut, wrapped or rewritten from the good body.
    /// </summary>
    private static IEnumerable<(string What, byte[] Bytes)> BrokenBodies(string good)
    {
        yield return ("empty", []);
        yield return ("only an opening brace", Utf8("{"));
        yield return ("only a closing brace", Utf8("}"));
        yield return ("null", Utf8("null"));
        yield return ("a number", Utf8("42"));
        yield return ("a string", Utf8("\"text\""));
        yield return ("true", Utf8("true"));
        yield return ("an empty array", Utf8("[]"));
        yield return ("the object inside an array", Utf8("[" + good + "]"));
        yield return ("the object as a JSON string", Utf8(JsonSerializer.Serialize(good)));
        yield return ("an empty object", Utf8("{}"));
        yield return ("cut short", Utf8(good[..^1]));
        yield return ("with a second value after it", Utf8(good + " {}"));
        // Drops the closing brace and adds a comma before a new one: {"score":99} becomes
        // {"score":99,}.
        yield return ("with a trailing comma", Utf8(good[..^1] + ",}"));
        yield return ("with single quotes", Utf8(good.Replace('"', '\'')));
        yield return ("with unquoted names", Utf8(good.Replace("\"", "", StringComparison.Ordinal)));
        yield return ("behind a comment", Utf8("/* hi */" + good));
        yield return ("NaN", Utf8("NaN"));
        yield return ("XML", Utf8("<score>99</score>"));
        yield return ("a byte-order mark and an empty object", [0xEF, 0xBB, 0xBF, .. Utf8("{}")]);
        yield return ("bytes that are not UTF-8", [0xFF, 0xFE, 0xFD, 0x7B, 0x7D]);
        yield return ("NUL bytes", [0, 0, 0, 0]);
        // System.Text.Json stops at a depth of 64 by default, far short of these 1,000 arrays.
        yield return ("nested 1,000 deep", Utf8("{\"a\":" + new string('[', 1000) + new string(']', 1000) + "}"));
        // With one field, {"score":99} becomes {"score":{"$gt":99}}: an object stands where a
        // plain value belongs.
        yield return ("an operator object for a value", Utf8(good.Replace(":", ":{\"$gt\":", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal)));
        // Padded bodies keep the good fields, so apart from the extra "pad" field their size is
        // what is wrong with them. The three sizes are 5,000, 1,048,576 and 10,485,760 bytes.
        yield return ("padded past 4 KiB", Padded(good, 5000));
        yield return ("padded to 1 MiB", Padded(good, 1 << 20));
        yield return ("padded to 10 MiB", Padded(good, 10 << 20));
    }

    /// <summary>Values the field must not take, as the raw JSON text put in its place.</summary>
    private static IEnumerable<(string What, byte[] Value)> BadValues(string field)
    {
        var common = new[] { "null", "true", "[]", "{}", "\"\"" };
        string[] values = field switch
        {
            "score" or "level" => [.. common, "\"99\"", "99.5", "-1", "1e3", "2147483648", "-2147483649", "1e400", "[99]", "0x10", "099", "+5", "Infinity"],
            "period" => [.. common, "\"day\"", "\"WEEK\"", "\" week\"", "\"week \"", "\"ever\\u0000\"", "0", "2", "[\"week\"]", Long(9)],
            "provider" => [.. common, "\"facebook\"", "\"vk\"", "\"None\"", "\"NotInitialized\"", "\"ADVID\"", "1", "[\"advid\"]", Long(33)],
            "name" => [.. common, "\"   \"", "\"a\\nb\"", "\"right\\u202Eleft\"", "\"\\ud800\"", "42", Long(25)],
            "token" => [.. common, "5", "\"\\udfff\"", Long(513)],
            "deviceId" => [.. common, "5", "\"\\ud800x\"", Long(129)],
            _ => throw new ArgumentOutOfRangeException(nameof(field), field, "no bad values for this field"),
        };

        foreach (var value in values)
        {
            // Long values are named by length, less their two quotes: Long(129) gives "of 129
            // characters". Shorter ones are shown whole, which keeps failure messages readable.
            yield return (value.Length > 40 ? $"of {value.Length - 2} characters" : "= " + value, Utf8(value));
        }

        // 0xC3 must be followed by a continuation byte and 0x28 is none, so no C# string could
        // produce this value. That is why bad values travel as bytes.
        yield return ("holding bytes that are not UTF-8", [(byte)'"', 0xC3, 0x28, 0xA0, (byte)'"']);
    }

    /// <summary>
    /// Headers for the access-token endpoints. The refused ones are malformed, of the wrong kind or
    /// wrongly signed, or carry an unknown version; the expired ones have a good signature but no
    /// live session behind them.
    /// </summary>
    private static IEnumerable<(string What, string? Header, Outcome Expected)> BadAccess(Tokens tokens)
    {
        var access = tokens.AnnAccess;
        var dot = access.IndexOf('.');
        yield return ("missing", null, Outcome.Refused);
        yield return ("the scheme alone", "Bearer", Outcome.Refused);
        yield return ("empty", "Bearer ", Outcome.Refused);
        yield return ("in the Basic scheme", "Basic " + access, Outcome.Refused);
        yield return ("not a token", "Bearer not-a-token", Outcome.Refused);
        yield return ("dots only", "Bearer ....", Outcome.Refused);
        yield return ("with a character added", "Bearer " + access + "A", Outcome.Refused);
        yield return ("cut short", "Bearer " + access[..^2], Outcome.Refused);
        yield return ("with a third part", "Bearer " + access + ".AAAA", Outcome.Refused);
        yield return ("sent twice in one header", "Bearer " + access + ", Bearer " + access, Outcome.Refused);
        yield return ("of 200 characters", "Bearer " + new string('A', 200), Outcome.Refused);
        yield return ("a refresh token", "Bearer " + tokens.AnnRefresh, Outcome.Refused);
        // Flips one bit of the payload and keeps the old signature, so the two no longer belong
        // together.
        yield return ("with the user changed", "Bearer " + Tampered(access, payload => payload[8] ^= 1), Outcome.Refused);
        // Adds 86,400 to the big-endian 64-bit number at byte 17, again under the old signature.
        yield return ("with the expiry pushed back", "Bearer " + Tampered(access, payload => BinaryPrimitives.WriteInt64BigEndian(payload[17..], BinaryPrimitives.ReadInt64BigEndian(payload[17..]) + 86_400)), Outcome.Refused);
        // Ann's part stops before the dot and Bob's starts at it, so the result has a single dot
        // and two parts that are each genuine.
        yield return ("with the signature of another", "Bearer " + access[..dot] + tokens.BobAccess[tokens.BobAccess.IndexOf('.')..], Outcome.Refused);
        yield return ("signed with another key", "Bearer " + new AccessTokenSigner(new byte[32]).Issue(1, 1, tokens.Now.AddHours(1)), Outcome.Refused);
        // The signature is made anew and fits, so the changed first byte is what has to cause the
        // refusal.
        yield return ("of an unknown version", "Bearer " + Resigned(tokens, access, payload => payload[0] = 2), Outcome.Refused);

        // Signed by us, so these are told to refresh: past its lifetime, a session a replay
        // ended, and a session or player that does not exist.
        yield return ("past its lifetime", "Bearer " + tokens.EarlyAccess, Outcome.Expired);
        yield return ("of an ended session", "Bearer " + tokens.BobAccess, Outcome.Expired);
        // The expiry is an hour after Now, so lifetime cannot explain the answer here or in the
        // next case.
        yield return ("of a session that never was", "Bearer " + tokens.Signer.Issue(2, 999, tokens.Now.AddHours(1)), Outcome.Expired);
        yield return ("of a player that never was", "Bearer " + tokens.Signer.Issue(999, 999, tokens.Now.AddHours(1)), Outcome.Expired);
    }

    /// <summary>
    /// These carry no outcome, so Refused applies to them all, even to Early's token: a refresh
    /// token past its lifetime must not get the expired-token answer.
    /// </summary>
    private static IEnumerable<(string What, string? Header, string DeviceId)> BadRefresh(Tokens tokens)
    {
        yield return ("missing", null, "device-Ann");
        yield return ("empty", "Bearer ", "device-Ann");
        yield return ("in the Basic scheme", "Basic " + tokens.AnnRefresh, "device-Ann");
        yield return ("an access token", "Bearer " + tokens.AnnAccess, "device-Ann");
        // 32 bytes encode to 43 characters, the length ProtocolTests expects of a refresh token,
        // so this one is not refused for its length.
        yield return ("made up", "Bearer " + Base64Url.EncodeToString(new byte[32]), "device-Ann");
        yield return ("of 200 characters", "Bearer " + new string('r', 200), "device-Ann");
        yield return ("with a character added", "Bearer " + tokens.AnnRefresh + "x", "device-Ann");
        yield return ("in other letter case", "Bearer " + Swapcase(tokens.AnnRefresh), "device-Ann");
        // Ann's token is live in this case and the next. The refusal must also leave her session
        // as it was, or the snapshot comparison fails.
        yield return ("from another device", "Bearer " + tokens.AnnRefresh, "device-Mallory");
        yield return ("from another player's device", "Bearer " + tokens.AnnRefresh, "device-Bob");
        yield return ("spent and replayed again", "Bearer " + tokens.BobSpent, "device-Bob");
        yield return ("of a session a replay ended", "Bearer " + tokens.BobNext, "device-Bob");
        yield return ("past its lifetime", "Bearer " + tokens.EarlyRefresh, "device-Early");
    }

    /// <summary>
    /// Changes the payload but keeps the text from the dot on, signature included. The token must
    /// contain a dot.
    /// </summary>
    private static string Tampered(string token, SpanAction change)
    {
        var dot = token.IndexOf('.');
        var payload = Base64Url.DecodeFromChars(token.AsSpan(0, dot));
        // The array converts to a span over the same memory, so the callback's edits land in
        // payload itself.
        change(payload);
        return Base64Url.EncodeToString(payload) + token[dot..];
    }

    /// <summary>The payload changed and signed again with the server's own key.</summary>
    private static string Resigned(Tokens tokens, string token, SpanAction change)
    {
        var payload = Base64Url.DecodeFromChars(token.AsSpan(0, token.IndexOf('.')));
        change(payload);
        // The MAC covers the raw payload bytes, not their Base64 text.
        var mac = System.Security.Cryptography.HMACSHA256.HashData(tokens.Key, payload);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(mac);
    }

    /// <summary>
    /// Digits, '-' and '_' have no case and stay as they are, so length and alphabet still fit a
    /// token.
    /// </summary>
    private static string Swapcase(string text) => string.Concat(text.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c)));

    private static string Long(int characters) => "\"" + new string('x', characters) + "\"";

    /// <summary>
    /// Values go in as raw text and are not escaped, which is what lets callers insert broken JSON.
    /// No fields gives {}.
    /// </summary>
    private static string Object(IEnumerable<(string Name, string Raw)> fields) => "{" + string.Join(",", fields.Select(field => $"\"{field.Name}\":{field.Raw}")) + "}";

    /// <summary>The good body with a filler field in front, to the given size in bytes.</summary>
    private static byte[] Padded(string good, int size)
    {
        // The nine characters of "pad":"", come on top of the good body: {"score":99} has 12, so a
        // size of 5,000 needs 4,979 filler characters. Characters equal bytes only while the good
        // body is ASCII, and a size below its length plus nine throws.
        var filler = size - good.Length - "\"pad\":\"\",".Length;
        return Utf8("{\"pad\":\"" + new string('x', filler) + "\"," + good[1..]);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The template's placeholder replaced by the value's bytes, which need not be UTF-8.</summary>
    private static byte[] Fill(byte[] template, byte[] value)
    {
        // The placeholder is a single byte in UTF-8, so its position splits the template cleanly.
        // The template must contain it, since an index of -1 would make AsSpan throw.
        var at = Array.IndexOf(template, (byte)Placeholder[0]);
        return [.. template.AsSpan(0, at), .. value, .. template.AsSpan(at + 1)];
    }

    private delegate void SpanAction(Span<byte> payload);

    private sealed record Tokens(string AnnAccess, string AnnRefresh, string BobAccess, string BobSpent, string BobNext, string EarlyAccess, string EarlyRefresh, byte[] Key, AccessTokenSigner Signer, DateTimeOffset Now);

    /// <summary>
    /// The defaults describe a JSON POST that must be refused, so a case sets just what differs.
    /// Name is what identifies the case in the failure list.
    /// </summary>
    private sealed record Request(string Name, string Path, byte[] Body, string? Authorization)
    {
        public HttpMethod Method { get; init; } = HttpMethod.Post;

        public string ContentType { get; init; } = "application/json";

        public bool Unsized { get; init; }

        public Outcome Expected { get; init; } = Outcome.Refused;
    }

    /// <summary>A body whose length is not known up front, so it goes out in chunks.</summary>
    private sealed class UnsizedContent(byte[] bytes) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(bytes).AsTask();

        protected override bool TryComputeLength(out long length)
        {
            // Returning false tells HttpContent that the length is unknown, so no Content-Length
            // is sent; the zero is there because an out parameter must be set.
            length = 0;
            return false;
        }
    }
}
