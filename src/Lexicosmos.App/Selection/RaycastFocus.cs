using System.Globalization;
using System.Numerics;
using Lexicosmos.App.Search;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Selection;

/// <summary>
/// Picks a word in the galaxy by a tap: a single touch that lifts exactly where it came down. The ray is
/// taken when the touch begins and cast when it ends; a hit on a label's picking box, or on another part
/// of the object that holds the label, writes that word into the search field and searches it.
/// </summary>
public class RaycastFocus : ScriptComponent
{
    public const string PickingBoxName = "InvisibleCollider";
    // The single-precision value nearest to 1e-10: in effect the touch must end on its starting pixel.
    const float TapTolerance = 9.99999944e-11f;

    public GalaxyController? galaxyControllerToSearch;
    TextLabel? focusablePointTag;
    Vector2 startPos;
    Vector2 endPos;
    bool shouldCheckRaycast;
    Ray ray;

    /// <summary>The label found by the last successful pick.</summary>
    internal TextLabel? FocusablePointTag => focusablePointTag;

    /// <summary>What the last cast ray hit (null when it missed), whether or not a word was picked.</summary>
    internal SceneObject? LastHit { get; private set; }

    /// <summary>How many words this component has written into the search field and submitted.</summary>
    internal int Submissions { get; private set; }

    protected override void Update()
    {
        var camera = MainCamera;
        if (Input.GetMouseButtonDown(0))
        {
            if (camera != null) ray = camera.ScreenPointToRay(Input.MousePosition);
            startPos = Input.MousePosition;
            if (Log.IsEnabled(LogLevel.Debug)) Log.Debug("Mouse down at " + Format(startPos));
            shouldCheckRaycast = true;
        }

        if (Input.TouchCount != 1) return;
        Touch touch = Input.GetTouch(0);
        // Every frame of a one-finger drag: a Debug line, built only when Debug lines are kept.
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug("Touch count: " + Input.TouchCount.ToString(CultureInfo.InvariantCulture));

        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // The ray goes through the touched point itself; with the mouse the two are the same pixel.
                if (camera != null) ray = camera.ScreenPointToRay(touch.Position);
                startPos = touch.Position;
                shouldCheckRaycast = false;
                return;
            case TouchPhase.Ended:
                endPos = touch.Position;
                shouldCheckRaycast = true;
                break;
            default:
                if (!shouldCheckRaycast) return;
                break;
        }

        float dx = endPos.X - startPos.X, dy = endPos.Y - startPos.Y;
        if (!(dx * dx + dy * dy < TapTolerance)) return;
        if (!Physics.Raycast(ray, out RaycastHit hit))
        {
            LastHit = null;
            return;
        }

        var hitObject = hit.SceneObject;
        LastHit = hitObject;
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug("Hit: " + hitObject.Name);
        if (FindLabelHolder(hitObject) is not { } holder) return;
        if (holder.GetComponentInChildren<TextLabel>() is not { } label) return;
        focusablePointTag = label;
        searchForNewWord(label, hit);
    }

    /// <summary>Writes the label's word into the search field and submits it as a new search.</summary>
    public void searchForNewWord(TextLabel pointTag, RaycastHit hit)
    {
        Log.Write("Submitting new word!");
        Submissions++;
        galaxyControllerToSearch?.Search(pointTag.Text, SearchSource.Label);
    }

    /// <summary>
    /// The scene object whose children hold the label and its picking box: the box's parent when the box
    /// itself was hit, the hit object's parent when the hit was another part beside the box (a body), or
    /// the hit object when the box is its own child.
    /// </summary>
    internal static SceneObject? FindLabelHolder(SceneObject hit)
    {
        if (hit.Name == PickingBoxName) return hit.Parent;
        if (hit.Parent is { } parent && parent.Find(PickingBoxName) != null) return parent;
        if (hit.Find(PickingBoxName) != null) return hit;
        return null;
    }

    static string Format(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:0.##}, {p.Y:0.##})");
}
