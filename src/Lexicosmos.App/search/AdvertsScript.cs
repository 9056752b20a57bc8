using Lexicosmos.Engine;

namespace Lexicosmos.App.Search;

/// <summary>Talks to the advertising layer: one interstitial advert loading or loaded at a time.</summary>
public class AdvertsScript : ScriptComponent
{
    public void ShowInterstitial() { }
    public void RequestInterstitial() { }
}
