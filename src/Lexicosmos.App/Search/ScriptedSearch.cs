using Lexicosmos.Engine;

namespace Lexicosmos.App.Search;

/// <summary>
/// Searches one word as if the user had typed it, as soon as the controller's throttle lets a first
/// search through (for --search on the command line, demos and screenshots).
/// </summary>
public class ScriptedSearch : ScriptComponent
{
    public string word = "";
    public GalaxyController? controller;
    /// <summary>Seconds after start; just past the controller's 2-second throttle.</summary>
    public float delay = 2.1f;

    float elapsed;
    bool done;

    protected override void Update()
    {
        if (done || controller is null) return;
        elapsed += Time.DeltaTime;
        if (elapsed < delay || !controller.AcceptsSearchNow) return;
        done = true;
        controller.Search(word, SearchSource.Scripted);
    }
}
