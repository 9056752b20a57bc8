/*
 * Exercises the advert layer inside a scene, with time passing just as fast as the tests step
 * frames. Layer wires a scene and an SDK together, Run supplies the frames a load needs, and the
 * overlay is then looked up by name in the scene. An advert goes through a fixed order: create,
 * LoadAd, enough frames, Show, and one more step before the scene is inspected.
 */
using System.Numerics;
using Lexicosmos.App.Adverts;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Tests.Adverts;

public sealed class HouseAdvertTests
{
    /// <summary>
    /// Builds a new scene and SDK per call, so adverts loaded or shown by one test cannot affect
    /// another.
    /// </summary>
    static (Scene scene, HouseAdvertSdk sdk) Layer()
    {
        var scene = new Scene();
        var sdk = new HouseAdvertSdk(scene);
        scene.Adverts = sdk;
        sdk.Initialize("app");
        return (scene, sdk);
    }

    static void Run(Scene scene, float seconds, float dt = 0.1f)
    {
        // The slack absorbs rounding in the summed steps. At 0.1 a frame, 1.4 s must give 14
        // frames; a sum landing just under 1.4 would otherwise add a fifteenth, enough to load the
        // advert.
        for (float t = 0; t < seconds - 1e-4f; t += dt) scene.Step(dt);
    }

    [Theory]
    [InlineData(1.4f, false)]
    [InlineData(1.5f, true)]
    [InlineData(5f, true)]
    public void An_advert_loads_after_a_second_and_a_half_of_frame_time(float seconds, bool loaded)
    {
        var (scene, sdk) = Layer();
        var ad = sdk.CreateInterstitial("unit");
        ad.LoadAd(AdRequest.Build());

        Run(scene, seconds);

        Assert.Equal(loaded, ad.IsLoaded());
        Assert.Equal("unit", ad.AdUnitId);
    }

    [Fact]
    public void Unloaded_or_destroyed_adverts_never_show()
    {
        var (scene, sdk) = Layer();
        var notRequested = sdk.CreateInterstitial("unit");
        var destroyed = sdk.CreateInterstitial("unit");
        destroyed.LoadAd(AdRequest.Build());
        var stillLoading = sdk.CreateInterstitial("unit");
        Run(scene, 2f);
        destroyed.Destroy();
        // Requested after the two seconds have run, so no frame has counted towards this load when
        // Show is called.
        stillLoading.LoadAd(AdRequest.Build());

        notRequested.Show();
        destroyed.Show();
        stillLoading.Show();
        // Gives a wrongly accepted Show a frame to build its overlay; without it the checks below
        // could pass too early.
        scene.Step(0.1f);

        Assert.False(destroyed.IsLoaded());
        Assert.False(sdk.IsShowing);
        Assert.Null(scene.Find(HouseAdvertOverlay.ObjectName));
    }

    [Fact]
    public void A_shown_advert_covers_the_screen_above_every_other_canvas_until_closed()
    {
        var (scene, sdk) = Layer();
        var app = scene.CreateObject("Canvas Spaceship");
        app.AddComponent<Canvas>().SortOrder = 100;
        var ad = sdk.CreateInterstitial("unit");
        ad.LoadAd(AdRequest.Build());
        Run(scene, 2f);

        ad.Show();
        // The pacing destroys the advert right after showing it; the overlay must outlive that.
        ad.Destroy();
        scene.Step(0.1f);

        var overlay = scene.Find(HouseAdvertOverlay.ObjectName);
        Assert.NotNull(overlay);
        // The topmost canvas comes last in the list, so the advert has to sort after the app's
        // canvas at 100.
        Assert.Same(overlay.GetComponent<Canvas>(), scene.UI.Canvases().Last());
        Assert.False(ad.IsLoaded());
        // A click in the middle of the screen lands on the advert, not on the galaxy behind it.
        var hit = scene.UI.HitTest(new Vector2(scene.ScreenWidth / 2f, scene.ScreenHeight / 2f));
        Assert.NotNull(hit);
        // The hit may be any object inside the overlay, so its topmost ancestor is compared.
        Assert.Same(overlay, Root(hit.SceneObject));

        overlay.GetComponentsInChildren<Button>().First(b => b.Label == "Close").Click();
        scene.Step(0.1f);

        Assert.Null(scene.Find(HouseAdvertOverlay.ObjectName));
        Assert.False(sdk.IsShowing);
    }

    [Fact]
    public void Successive_adverts_advertise_different_features()
    {
        var (scene, sdk) = Layer();
        var titles = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var ad = sdk.CreateInterstitial("unit");
            ad.LoadAd(AdRequest.Build());
            Run(scene, 2f);
            ad.Show();
            scene.Step(0.1f);
            var overlay = scene.Find(HouseAdvertOverlay.ObjectName)!;
            titles.Add(overlay.Find("Backdrop/Card/Title")!.GetComponent<UIText>()!.Text);
            // The overlay must be gone before the next round, which finds it by name and would
            // otherwise read the old title again.
            overlay.GetComponentsInChildren<Button>().First().Click();
            scene.Step(0.1f);
        }

        Assert.Equal("Try the analogy explorer", titles[0]);
        Assert.NotEqual(titles[0], titles[1]);
    }

    /// <summary>
    /// Climbs the parents to the top; an object without a parent is its own root.
    /// </summary>
    static SceneObject Root(SceneObject o)
    {
        while (o.Parent is { } p) o = p;
        return o;
    }
}
