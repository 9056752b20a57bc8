namespace Lexicosmos.Engine;

/// <summary>An ad request with no targeting, keywords or other options.</summary>
public sealed class AdRequest
{
    public static AdRequest Build() => new();
}

/// <summary>A full-screen interstitial advert: load, ask whether loaded, show, destroy.</summary>
public interface IInterstitialAd
{
    string AdUnitId { get; }
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>The advertising layer the app talks to; a real SDK or the app's own house adverts fill it.</summary>
public interface IAdvertSdk
{
    void Initialize(string appId);
    IInterstitialAd CreateInterstitial(string adUnitId);
}
