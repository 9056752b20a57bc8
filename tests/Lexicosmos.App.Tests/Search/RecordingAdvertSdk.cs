/*
 * Implements the advert interfaces by appending a text line to one list shared by the layer and
 * its adverts, so a test can check the order of calls across several adverts. IsLoaded leaves no
 * line, and LoadAd does not change its answer.
 */
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Search;

/// <summary>An advert layer that writes down every call, with adverts whose loaded state the test sets.</summary>
public sealed class RecordingAdvertSdk : IAdvertSdk
{
    public List<string> Calls { get; } = new();
    public List<Ad> Created { get; } = new();

    public void Initialize(string appId) => Calls.Add($"Initialize {appId}");

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add($"Create {adUnitId}");
        // The count is read before the advert is added, so numbering starts at 0 and the first
        // advert logs "Load 0".
        var ad = new Ad(this, Created.Count, adUnitId);
        Created.Add(ad);
        return ad;
    }

    public sealed class Ad(RecordingAdvertSdk sdk, int number, string adUnitId) : IInterstitialAd
    {
        public string AdUnitId => adUnitId;
        public bool Loaded { get; set; }
        public void LoadAd(AdRequest request) => sdk.Calls.Add($"Load {number}");
        public bool IsLoaded() => Loaded;
        public void Show() => sdk.Calls.Add($"Show {number}");
        public void Destroy() => sdk.Calls.Add($"Destroy {number}");
    }
}
