using System.Text;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Service;

/// <summary>
/// The one request routine every word-service call follows: POST the form, show the indicator, wait
/// across frames until the transfer is done, decode the body as UTF-8, log it whole, map it onto the reply
/// record, hide the indicator, hand the record over, release the request.
/// A request that fails (no connection, time-out, HTTP error, a body that is not JSON or lacks what the
/// requester reads) never reaches <c>onSuccess</c>: the failure is logged and shown on the error banner,
/// and <c>onFailure</c> hears of it so that the requester can carry on (retry, re-enable a button).
/// </summary>
public static class WordServiceRequest
{
    /// <summary>The routine; start it with <see cref="ScriptComponent.StartRoutine"/> on the requester.</summary>
    /// <param name="scene">The requester's scene (HTTP client, log, error banner).</param>
    /// <param name="url">Base URL followed by the request's path.</param>
    /// <param name="form">The form fields, already in order.</param>
    /// <param name="indicator">The loading indicator, or null for none.</param>
    /// <param name="onSuccess">Receives the mapped record.</param>
    /// <param name="validate">Says what is missing from a mapped record that the requester cannot use, or null when it is usable.</param>
    /// <param name="isStillWanted">False once a newer request has made this one's reply useless: the reply is then dropped and the indicator left to the newer request.</param>
    /// <param name="onFailure">Hears of a failure, after it has been logged and shown.</param>
    /// <param name="what">A few words for messages: "the neighbours of king".</param>
    /// <param name="banner">Where a failure is shown (it is logged in any case).</param>
    public static IEnumerator<object?> Run<TRecord>(
        Scene scene,
        string url,
        WebForm form,
        SceneObject? indicator,
        Action<TRecord> onSuccess,
        Func<TRecord, string?>? validate = null,
        Func<bool>? isStillWanted = null,
        Action<string>? onFailure = null,
        string what = "the word service's reply",
        ErrorBanner? banner = null) where TRecord : class
    {
        var request = scene.Http.Post(url, form);
        bool handedOver = false;
        try
        {
            SetActive(indicator, true);
            yield return request.Send();
            while (!request.IsDone) yield return null;

            string body = Encoding.UTF8.GetString(request.Body);
            if (body.Length > 0) scene.Log.Write(body);

            bool wanted = isStillWanted?.Invoke() ?? true;
            string? failure = Check(request, body, validate, out TRecord? record);
            if (!wanted)
            {
                // A newer search is under way: its reply, not this one, decides what is shown.
                handedOver = true;
                scene.Log.Write($"Dropped {what}: a newer search has replaced it.");
                yield break;
            }

            SetActive(indicator, false);
            handedOver = true;
            if (failure != null)
            {
                string message = $"Could not get {what}: {failure}";
                scene.Log.Write(message);
                banner?.ShowMessage(message);
                onFailure?.Invoke(message);
                yield break;
            }
            onSuccess(record!);
        }
        finally
        {
            // Ended early (the requester was destroyed or switched off): never leave the spinner turning.
            if (!handedOver && (isStillWanted?.Invoke() ?? true)) SetActive(indicator, false);
            request.Dispose();
        }
    }

    static string? Check<TRecord>(HttpFormRequest request, string body, Func<TRecord, string?>? validate, out TRecord? record)
        where TRecord : class
    {
        record = null;
        switch (request.Result)
        {
            case RequestResult.ConnectionError:
                return $"the word service did not answer ({request.Error}).";
            case RequestResult.ProtocolError:
                // A problem reply's own words (the model failed to load, a field is missing) say more than the status.
                return ProblemDetail(body) is { } detail
                    ? $"the word service answered with an error ({request.Error}): {Shorten(detail, 300)}"
                    : $"the word service answered with an error ({request.Error}).";
        }
        if (!JsonRecordMapper.TryMap(body, out record, out string? error))
            return $"the reply is not valid JSON ({Shorten(error)}).";
        string? missing = validate?.Invoke(record);
        if (missing != null)
        {
            record = null;
            return $"the reply is malformed ({missing}).";
        }
        return null;
    }

    static string Shorten(string? s, int most = 120) => s is null ? "no detail" : s.Length <= most ? s : s[..(most - 3)] + "...";

    /// <summary>The "detail" of a problem-details body (RFC 9457), or null when the body is no such thing.</summary>
    static string? ProblemDetail(string body)
    {
        if (!body.TrimStart().StartsWith('{')) return null;
        try
        {
            using var json = System.Text.Json.JsonDocument.Parse(body);
            return json.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                && json.RootElement.TryGetProperty("detail", out var detail)
                && detail.ValueKind == System.Text.Json.JsonValueKind.String
                && !string.IsNullOrWhiteSpace(detail.GetString())
                ? detail.GetString()!.Trim()
                : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    static void SetActive(SceneObject? o, bool active)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(active);
    }
}
