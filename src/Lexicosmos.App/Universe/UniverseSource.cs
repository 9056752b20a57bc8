using Lexicosmos.Engine;

namespace Lexicosmos.App.Universe;

/// <summary>
/// Fetches a language's universe map from the word service (POST /universe). A map the service is still
/// making (503) is asked for again later; a service without maps (404, or no such endpoint) hides the
/// universe; other failures are tried again a few times, further apart. Maps are kept in memory with their
/// ETag, so asking again for an unchanged map costs a 304 and no decoding. A map is asked for only while
/// no other request to the service is under way: its reply is large, and a search should not wait on it.
/// </summary>
public sealed class UniverseSource
{
    /// <summary>Seconds between two asks while the service is making the map.</summary>
    public const float ComputingRetrySeconds = 5f;
    /// <summary>Attempts after a failure other than 503 and 404 before giving up.</summary>
    public const int FailureRetries = 4;

    static readonly Dictionary<string, (string ETag, UniverseMap Map)> Cache = new();
    static readonly object CacheGate = new();
    int generation;

    /// <summary>
    /// The fetch routine (start it on the requester). <paramref name="onMap"/> hears of the map,
    /// <paramref name="onNone"/> of why there is none (empty when the service serves no maps at all); a
    /// newer fetch makes an older one stop silently.
    /// </summary>
    public IEnumerator<object?> Fetch(Scene scene, string baseUrl, string id, string language,
        Action<UniverseMap> onMap, Action<string> onNone)
    {
        int mine = ++generation;
        string key = baseUrl + "\n" + language;
        int failures = 0;
        while (mine == generation)
        {
            while (scene.Http.InFlight > 0) yield return null;
            if (mine != generation) yield break;
            var form = new WebForm();
            form.AddField("id", id);
            form.AddField("language", language);
            var request = scene.Http.Post(baseUrl + "/universe", form);
            (string ETag, UniverseMap Map) cached;
            bool haveCached;
            lock (CacheGate) haveCached = Cache.TryGetValue(key, out cached);
            if (haveCached) request.IfNoneMatch = cached.ETag;
            float wait;
            try
            {
                yield return request.Send();
                while (!request.IsDone) yield return null;
                if (mine != generation) yield break;
                switch (request.StatusCode)
                {
                    case 200:
                        if (UniverseMap.TryDecode(request.Body, out var map, out string? error))
                        {
                            if (request.ETag is { Length: > 0 } tag) lock (CacheGate) Cache[key] = (tag, map);
                            onMap(map);
                        }
                        else
                        {
                            scene.Log.Write($"The universe map of {language} could not be read: {error}");
                            onNone("the word service's map could not be read.");
                        }
                        yield break;
                    case 304 when haveCached:
                        onMap(cached.Map);
                        yield break;
                    case 404 or 405:
                        // A service that serves no maps (an older one, or maps switched off): not a failure,
                        // so nothing is logged or shown; the universe is simply not offered.
                        onNone("");
                        yield break;
                    case 503:
                        scene.Log.Write($"The universe map of {language} is still being made; asking again in {ComputingRetrySeconds:0} s.");
                        wait = ComputingRetrySeconds;
                        break;
                    default:
                        if (++failures > FailureRetries)
                        {
                            onNone($"the universe map could not be fetched ({request.Error ?? "HTTP " + request.StatusCode}).");
                            yield break;
                        }
                        wait = 2f * failures;
                        scene.Log.Write($"Could not fetch the universe map of {language} ({request.Error ?? "HTTP " + request.StatusCode}); trying again in {wait:0} s.");
                        break;
                }
            }
            finally
            {
                request.Dispose();
            }
            yield return new WaitForSeconds(scene.Time, wait);
        }
    }
}
