using System.Numerics;
using Lexicosmos.App.Galaxy;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// Keeps the desktop's roll gesture (Shift + right-drag) turning about the galaxy's centre on screen, the
/// searched word's element, so the galaxy turns in place under the pointer like a knob; without a galaxy
/// in front of the camera, about the window's centre.
/// </summary>
public class RollPivot : ScriptComponent
{
    public DataPlotter? plotter;

    SceneObject? centre;

    protected override void Update()
    {
        float w = Scene.ScreenWidth, h = Scene.ScreenHeight;
        var pivot = new Vector2(w / 2, h / 2);
        if (MainCamera is { } camera && Centre() is { } c)
        {
            var p = camera.WorldToScreenPoint(c.Transform.Position);
            if (p.Z > 0 && p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h) pivot = new Vector2(p.X, p.Y);
        }
        Input.TwistPivot = pivot;
    }

    /// <summary>The searched word's element (its label is the emphasised one), looked up again only when the galaxy changes.</summary>
    SceneObject? Centre()
    {
        if (centre is { IsDestroyed: false }) return centre;
        centre = null;
        if (plotter is null) return null;
        foreach (var p in plotter.AllPoints)
            if (!p.IsDestroyed && p.GetComponentInChildren<TextLabel>() is { Highlighted: true }) return centre = p;
        return null;
    }
}
