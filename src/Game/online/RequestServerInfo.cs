using System.Collections;
using System.Text;
using Engine;
using Engine.Net;

namespace GloamKnights.Online;

/// <summary>What kind of answer a fetch expects; an answer of another kind (a portal's web page instead of a data
/// file, say) counts as a failure.</summary>
public enum AnswerKind
{
    /// <summary>Any content type.</summary>
    Any,
    /// <summary>A plain text or CSV data file.</summary>
    Text,
    /// <summary>A PNG or JPEG picture.</summary>
    Image,
    /// <summary>A JSON document.</summary>
    Json,
    /// <summary>A video file.</summary>
    Video,
}

/// <summary>
/// One plain web fetch: a GET with the game's standard certificate validation, the settings' time limit and body
/// size cap. A routine runs <see cref="RequestInfoFromWeb"/> and then reads <see cref="success"/> and
/// <see cref="data"/>; every failure leaves <see cref="success"/> false and one log line.
/// </summary>
public sealed class RequestServerInfo
{
    public bool success;
    /// <summary>The answer's body when <see cref="success"/>; empty otherwise.</summary>
    public byte[] data = Array.Empty<byte>();
    /// <summary>Why the last fetch failed; null after a success.</summary>
    public string? error;

    /// <summary>Fetches <paramref name="address"/>; yield it from a routine to wait for it.</summary>
    public IEnumerator RequestInfoFromWeb(string address, AnswerKind expected = AnswerKind.Any)
    {
        success = false;
        data = Array.Empty<byte>();
        error = null;
        var settings = OnlineSettings.Current;
        var request = WebRequest.Get(address);
        request.Timeout = settings.RequestTimeoutSeconds;
        request.MaxBodyBytes = settings.MaxBodyBytes;
        request.LogsFailure = false;
        yield return request.Send();

        if (!request.Success) error = OutsideText.ForLog(request.Error ?? "Request failed");
        else if (!Accepts(expected, request.GetResponseHeader("Content-Type"))) error = $"Unexpected content type '{OutsideText.ForLog(request.GetResponseHeader("Content-Type"), 80)}'";
        if (error is not null)
        {
            Log.Warning(error + " IN LINK: " + address);
            yield break;
        }
        data = request.Bytes;
        success = true;
    }

    /// <summary>True when an answer's content type fits what was asked for. An answer without a type, or with the
    /// generic binary type, is accepted and judged by its reader.</summary>
    public static bool Accepts(AnswerKind expected, string? contentType)
    {
        if (expected == AnswerKind.Any || string.IsNullOrWhiteSpace(contentType)) return true;
        string type = contentType.Split(';')[0].Trim().ToLowerInvariant();
        if (type == "application/octet-stream") return true;
        return expected switch
        {
            AnswerKind.Text => type is "text/plain" or "text/csv",
            AnswerKind.Image => type is "image/png" or "image/jpeg",
            AnswerKind.Json => type is "application/json" or "text/json" or "text/plain",
            AnswerKind.Video => type.StartsWith("video/", StringComparison.Ordinal),
            _ => true,
        };
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a body as UTF-8 text (a leading byte-order mark is dropped); false for bytes that are not
    /// UTF-8, such as a damaged or binary answer.</summary>
    public static bool TryDecodeText(byte[] bytes, out string text)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        try { text = StrictUtf8.GetString(span); return true; }
        catch (DecoderFallbackException) { text = ""; return false; }
    }
}
