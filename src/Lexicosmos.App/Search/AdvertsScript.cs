using Lexicosmos.Engine;

namespace Lexicosmos.App.Search;

/// <summary>
/// Talks to the advertising layer: one interstitial advert loading or loaded at a time. The controller
/// decides when to show one; this component only shows what has finished loading and replaces it.
/// </summary>
public class AdvertsScript : ScriptComponent
{
    public const string AppIdVariable = "LEXICOSMOS_AD_APP_ID";
    public const string AdUnitIdVariable = "LEXICOSMOS_AD_UNIT_ID";

    /// <summary>Advertising app id, passed to the layer's initialisation.</summary>
    public string appId = "lexicosmos-house";
    /// <summary>The interstitial unit every new advert is created for.</summary>
    public string adUnitId = "lexicosmos-house-interstitial";

    IInterstitialAd? interstitial;
    bool reportedNoLayer;

    /// <summary>The current advert: loading, loaded or already shown.</summary>
    internal IInterstitialAd? Current => interstitial;

    /// <summary>Takes the account ids from the environment where they are set and not empty.</summary>
    public void ApplyEnvironment(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        if (getVariable(AppIdVariable) is { Length: > 0 } app) appId = app;
        if (getVariable(AdUnitIdVariable) is { Length: > 0 } unit) adUnitId = unit;
    }

    protected override void Start()
    {
        if (Layer() is not { } sdk) return;
        Guard("initialised", () => sdk.Initialize(appId));
        // Loading does not wait for the initialisation: the layer queues it.
        RequestInterstitial();
    }

    /// <summary>Shows the current advert if it has finished loading; otherwise nothing happens.</summary>
    public void ShowInterstitial()
    {
        var ad = interstitial;
        if (ad is null) return;
        Guard("shown", () =>
        {
            if (ad.IsLoaded())
            {
                ad.Show();
                Log.Write($"Interstitial advert shown ({ad.AdUnitId}).");
            }
            else
            {
                Log.Write("No interstitial advert had finished loading: none is shown.");
            }
        });
    }

    /// <summary>Throws the current advert away and starts loading a new one.</summary>
    public void RequestInterstitial()
    {
        if (Layer() is not { } sdk) return;
        var old = interstitial;
        interstitial = null;
        if (old != null) Guard("destroyed", old.Destroy);
        Guard("requested", () =>
        {
            interstitial = sdk.CreateInterstitial(adUnitId);
            interstitial.LoadAd(AdRequest.Build());
        });
    }

    IAdvertSdk? Layer()
    {
        var sdk = Scene.Adverts;
        if (sdk is null && !reportedNoLayer)
        {
            reportedNoLayer = true;
            Log.Write("No advertising layer: interstitial adverts are off.");
        }
        return sdk;
    }

    // A failing advert layer must never stop the search that asked for the advert.
    void Guard(string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Write($"The advert could not be {what}: {e.Message}"); }
    }
}
