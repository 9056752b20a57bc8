using Lexicosmos.Engine;

namespace Lexicosmos.App.Adverts;

/// <summary>
/// The app's own advert layer: interstitials that advertise the app's features, drawn by the app as
/// a full-screen canvas above everything. Loading is simulated by frame time so the pacing sees adverts
/// that are still loading, as it would with a network-backed layer.
/// </summary>
public sealed class HouseAdvertSdk : IAdvertSdk
{
    readonly Scene _scene;
    int _nextCreative;

    public HouseAdvertSdk(Scene scene, float loadSeconds = 1.5f)
    {
        _scene = scene;
        LoadSeconds = loadSeconds;
    }

    /// <summary>Seconds of frame time an advert takes to load.</summary>
    public float LoadSeconds { get; }

    public string? AppId { get; private set; }

    /// <summary>The advert on screen, if any; it stays until its close button is pressed.</summary>
    public SceneObject? Overlay { get; private set; }

    public bool IsShowing => Overlay is { IsDestroyed: false };

    public void Initialize(string appId)
    {
        AppId = appId;
        _scene.Log.Write($"House adverts ready for app {appId}.");
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new HouseInterstitialAd(this, adUnitId);

    internal Scene Scene => _scene;

    internal float Now => _scene.Time.TimeSinceStart;

    /// <summary>Puts the next creative on screen, replacing an advert that is still up.</summary>
    internal void Present()
    {
        if (IsShowing) _scene.Destroy(Overlay);
        var creative = HouseAdvertCreative.All[_nextCreative % HouseAdvertCreative.All.Count];
        _nextCreative++;
        Overlay = HouseAdvertOverlay.Build(_scene, creative, CloseShown);
    }

    /// <summary>Takes the advert on screen away, as its close button does (Escape calls it too).</summary>
    public void CloseShown()
    {
        _scene.Destroy(Overlay);
        Overlay = null;
    }
}
