using System.Text.Json;
using Microsoft.AspNetCore.Http.Features;

namespace Dunmorrow.AccountServer.Http;

/// <summary>
/// A request body read with a size cap and parsed as one JSON object, with typed field reads. The
/// first problem becomes <see cref="Error"/> (the reply to send) and every later read answers its
/// neutral value, so a route reads all its fields and then checks once.
/// </summary>
public sealed class JsonBody : IDisposable
{
    private const int MaxDepth = 8;

    private readonly JsonDocument? document;

    /// <summary>The bytes the document reads from, lent by the shared pool until this is disposed.</summary>
    private readonly Received? received;

    private JsonBody(JsonDocument? document, IResult? error, Received? received = null)
    {
        this.document = document;
        this.received = received;
        Error = error;
    }

    /// <summary>The reply for the first problem found, or null while the body is fine.</summary>
    public IResult? Error { get; private set; }

    public JsonElement Root => document?.RootElement ?? default;

    /// <summary>Reads and parses the body; 415 without a JSON content type, 413 past the cap, 400 for
    /// an empty body, text that is not JSON (bytes that are not UTF-8 and broken chunks included) or
    /// JSON that is not an object; 408 for a body that comes in slower than the server's minimum rate.
    /// A caller that left half-way (the body ended before its length) gets nothing: the connection is
    /// closed and only the request's log line tells of it.</summary>
    public static async Task<JsonBody> ReadAsync(HttpContext context, int maxBytes)
    {
        var request = context.Request;
        if (request.ContentType is not { } type || !type.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase))
            return Fail(415, "The body must be application/json");
        if (request.ContentLength > maxBytes) return Fail(413, "The body is too large");
        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = maxBytes;

        // Sized for the body it says it has, so a save is not copied over and over as it comes in.
        var buffer = new Received(request.ContentLength is { } length and > 0 ? (int)Math.Min(length, maxBytes) : 0);
        bool kept = false;
        try
        {
            try
            {
                await buffer.ReadCappedAsync(request.Body, maxBytes, context.RequestAborted);
            }
            catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
            {
                return Fail(413, "The body is too large");
            }
            catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status408RequestTimeout)
            {
                return Fail(408, "The body came in too slowly");
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or BadHttpRequestException
                                       && (context.RequestAborted.IsCancellationRequested || buffer.Length < request.ContentLength))
            {
                // The connection ended before the body's promised length: the caller is gone, and an
                // answer would reach no one.
                RequestLog.CallerLeft(context);
                return new JsonBody(null, Results.Empty);
            }
            catch (BadHttpRequestException)
            {
                // Its chunks broken: what arrived is not a whole JSON text.
                return Fail(400, NotJson);
            }
            catch (InvalidDataException)
            {
                return Fail(413, "The body is too large");
            }
            var bytes = buffer.Bytes;
            if (bytes.Length == 0) return Fail(400, "The body is empty");
            // JSON text is UTF-8; the parser leaves string contents to be checked when they are read.
            if (!System.Text.Unicode.Utf8.IsValid(bytes.Span)) return Fail(400, NotJson);
            try
            {
                var document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    document.Dispose();
                    return Fail(400, "The body must be a JSON object");
                }
                kept = true;
                return new JsonBody(document, null, buffer);
            }
            catch (JsonException)
            {
                return Fail(400, NotJson);
            }
        }
        finally
        {
            if (!kept) buffer.Dispose();
        }
    }

    public const string NotJson = "The body is not valid JSON";

    private static JsonBody Fail(int status, string message) => new(null, ApiReply.Error(status, message));

    /// <summary>A text field: absent or null gives "" (or the first problem when required); anything
    /// but a string, a longer text or one with control characters is refused.</summary>
    public string Text(string name, int maxLength, bool required = false, bool allowLineBreaks = false) => Text(Root, name, name, maxLength, required, allowLineBreaks);

    public string Text(JsonElement owner, string path, string name, int maxLength, bool required = false, bool allowLineBreaks = false)
    {
        if (Error is not null) return "";
        if (owner.ValueKind != JsonValueKind.Object || !owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            if (required) Refuse("Field '" + path + "' is required");
            return "";
        }
        if (value.ValueKind != JsonValueKind.String)
        {
            Refuse("Field '" + path + "' must be a string");
            return "";
        }
        string text;
        try
        {
            text = value.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // An escape that names half a UTF-16 pair ("\ud800"): no text, so no JSON text either.
            Refuse(NotJson);
            return "";
        }
        if (text.Length > maxLength)
        {
            Refuse("Field '" + path + "' is longer than " + maxLength + " characters");
            return "";
        }
        foreach (char c in text)
        {
            if (!char.IsControl(c) || (allowLineBreaks && c is '\n' or '\r' or '\t')) continue;
            Refuse("Field '" + path + "' holds control characters");
            return "";
        }
        if (required && text.Length == 0) Refuse("Field '" + path + "' must not be empty");
        return text;
    }

    /// <summary>A whole number in [min, max]; absent gives null (or the problem when required).</summary>
    public int? Int(string name, int min, int max, bool required = false)
    {
        if (Error is not null) return null;
        if (!Root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            if (required) Refuse("Field '" + name + "' is required");
            return null;
        }
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long n))
        {
            Refuse("Field '" + name + "' must be a whole number");
            return null;
        }
        if (n < min || n > max)
        {
            Refuse("Field '" + name + "' must be between " + min + " and " + max);
            return null;
        }
        return (int)n;
    }

    public bool? Bool(string name)
    {
        if (Error is not null) return null;
        if (!Root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Refuse("Field '" + name + "' must be true or false");
        return null;
    }

    /// <summary>A nested object field; absent or null gives null (or the problem when required).</summary>
    public JsonElement? Object(string name, bool required = false)
    {
        if (Error is not null) return null;
        if (!Root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            if (required) Refuse("Field '" + name + "' is required");
            return null;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            Refuse("Field '" + name + "' must be an object");
            return null;
        }
        return value;
    }

    /// <summary>Records a problem of the route's own checks (the first one wins).</summary>
    public void Refuse(string message, int status = 400) => Error ??= ApiReply.Error(status, message);

    public void Dispose()
    {
        document?.Dispose();
        received?.Dispose();
    }

    /// <summary>The body as it came in, in an array from the shared pool that grows as needed.</summary>
    private sealed class Received(int expected) : IDisposable
    {
        private byte[] array = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Max(expected, 1024));

        public int Length { get; private set; }

        public ReadOnlyMemory<byte> Bytes => array.AsMemory(0, Length);

        /// <summary>Reads to the end; <see cref="InvalidDataException"/> past the cap.</summary>
        public async Task ReadCappedAsync(Stream body, int maxBytes, CancellationToken token)
        {
            while (true)
            {
                if (Length == array.Length)
                {
                    var larger = System.Buffers.ArrayPool<byte>.Shared.Rent(array.Length * 2);
                    array.AsSpan(0, Length).CopyTo(larger);
                    System.Buffers.ArrayPool<byte>.Shared.Return(array);
                    array = larger;
                }
                int read = await body.ReadAsync(array.AsMemory(Length), token);
                if (read == 0) return;
                if (Length + read > maxBytes) throw new InvalidDataException();
                Length += read;
            }
        }

        public void Dispose()
        {
            var lent = array;
            array = [];
            Length = 0;
            if (lent.Length > 0) System.Buffers.ArrayPool<byte>.Shared.Return(lent);
        }
    }
}
