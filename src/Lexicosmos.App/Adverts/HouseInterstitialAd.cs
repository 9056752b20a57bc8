using Lexicosmos.Engine;

namespace Lexicosmos.App.Adverts;

/// <summary>One house interstitial: created, loading, loaded, shown, destroyed.</summary>
public sealed class HouseInterstitialAd : IInterstitialAd
{
    public enum State { Created, Loading, Loaded, Shown, Destroyed }

    readonly HouseAdvertSdk _sdk;
    float _loadStartedAt;
    State _state = State.Created;

    internal HouseInterstitialAd(HouseAdvertSdk sdk, string adUnitId)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public State Status
    {
        get
        {
            if (_state == State.Loading && _sdk.Now >= _loadStartedAt + _sdk.LoadSeconds) _state = State.Loaded;
            return _state;
        }
    }

    public void LoadAd(AdRequest request)
    {
        if (_state is State.Destroyed or State.Shown) return;
        _state = State.Loading;
        _loadStartedAt = _sdk.Now;
    }

    public bool IsLoaded() => Status == State.Loaded;

    public void Show()
    {
        if (Status != State.Loaded) return;
        _state = State.Shown;
        _sdk.Present();
    }

    /// <summary>
    /// Releases the advert. One already on screen stays until the user closes it, so the pacing's
    /// show-then-replace never cuts it short.
    /// </summary>
    public void Destroy() => _state = State.Destroyed;
}
