namespace Lexicosmos.App.Tests.Support;

/// <summary>Gives each test its own scripted word service on loopback, stopped when the test ends.</summary>
public abstract class WordServiceTestBase : IAsyncLifetime
{
    protected ScriptedWordService Service { get; private set; } = null!;

    public async Task InitializeAsync() => Service = await ScriptedWordService.StartAsync();

    public async Task DisposeAsync() => await Service.DisposeAsync();

    /// <summary>The main scene against this test's service.</summary>
    protected MainSceneFixture NewScene(AppOptions? options = null, Lexicosmos.Engine.SettingsStore? settings = null,
        Lexicosmos.Engine.IAdvertSdk? adverts = null) =>
        new(Service.BaseUrl, options, settings, adverts);
}
