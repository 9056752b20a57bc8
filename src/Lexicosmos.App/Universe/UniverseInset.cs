using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Universe;

/// <summary>
/// The galaxy view's corner map of the universe: the whole map seen from the front as a small picture
/// (drawn once per map: each pixel as bright as the stars that fall on it), with a marker where the
/// galaxy's word lies. Hidden while there is no map, no galaxy, or the universe itself is shown.
/// </summary>
public class UniverseInset : ScriptComponent
{
    public const int Side = 150;
    public const int MarkerSide = 9;

    public SceneObject? panel;
    public UIImage? picture;
    public SceneObject? marker;
    public Search.GalaxyController? controller;

    UniverseMap? map;
    bool allowed = true;
    Texture? texture;

    protected override void Start()
    {
        if (controller != null)
        {
            controller.ReplyShown += _ => Mark(controller.word);
            controller.GalaxyCleared += () => panel?.SetActive(false);
        }
        panel?.SetActive(false);
    }

    /// <summary>Draws the picture of a new map.</summary>
    public void Show(UniverseMap newMap)
    {
        map = newMap;
        texture = Draw(newMap);
        if (picture != null) picture.Image = texture;
        if (controller != null && controller.word.Length > 0 && !controller.IsWelcome) Mark(controller.word);
    }

    public void Hide()
    {
        map = null;
        panel?.SetActive(false);
    }

    /// <summary>Off while the universe is shown, back on when it is left.</summary>
    public void SetVisible(bool visible)
    {
        allowed = visible;
        if (!visible) panel?.SetActive(false);
        else if (controller != null && controller.word.Length > 0 && !controller.IsWelcome) Mark(controller.word);
    }

    /// <summary>Puts the marker on a word's place; hides the inset when the map does not hold it.</summary>
    public void Mark(string word)
    {
        if (panel is null || marker is null) return;
        int i = map?.IndexOf(word) ?? -1;
        if (i < 0 || !allowed)
        {
            panel.SetActive(false);
            return;
        }
        panel.SetActive(true);
        var p = ToPixel(map!.Positions[i]);
        if (marker.GetComponent<UIRect>() is { } rect)
            rect.AnchoredPosition = new Vector2(p.X - MarkerSide / 2f, p.Y - MarkerSide / 2f);
    }

    /// <summary>A map point's pixel in the picture (x right, y down), seen along +z as the universe view sees it.</summary>
    public static Vector2 ToPixel(Vector3 p) =>
        new((p.X * 0.5f + 0.5f) * (Side - 1), (0.5f - p.Y * 0.5f) * (Side - 1));

    static Texture Draw(UniverseMap map)
    {
        var counts = new float[Side * Side];
        foreach (var p in map.Positions)
        {
            var px = ToPixel(p);
            int x = Math.Clamp((int)MathF.Round(px.X), 0, Side - 1), y = Math.Clamp((int)MathF.Round(px.Y), 0, Side - 1);
            counts[y * Side + x] += 1f;
        }
        float max = 1f;
        foreach (float c in counts) max = MathF.Max(max, c);
        var texture = new Texture("Universe Inset", Side, Side);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                float c = counts[y * Side + x];
                float v = c <= 0 ? 0f : MathF.Sqrt(MathF.Log(1f + c) / MathF.Log(1f + max));
                texture.SetPixel(x, y, new Color32((byte)(40 + 200 * v), (byte)(50 + 190 * v), (byte)(90 + 165 * v), (byte)(c <= 0 ? 0 : 90 + 165 * v)));
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
