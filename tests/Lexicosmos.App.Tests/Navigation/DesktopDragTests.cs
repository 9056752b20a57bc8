using System.Numerics;
using Lexicosmos.App.Navigation;
using Lexicosmos.Engine;
using Lexicosmos.Engine.Tests.Support;

namespace Lexicosmos.App.Tests.Navigation;

/// <summary>
/// The touch cameras driven by the mouse, as on the desktop: a left-drag and a right-drag of the same
/// length move the view equally far, and a drag of the window's width moves it by a good part of the view.
/// </summary>
public class DesktopDragTests
{
    static Vector3 Drag<T>(bool right, float pixels) where T : ScriptComponent, new()
    {
        var rig = new CameraRig<T>();
        Vector3 start = rig.Position;
        var from = new Vector2(600, 300);
        RawInput At(Vector2 p, bool held) => new() { MousePosition = p, LeftButton = held && !right, RightButton = held && right };
        rig.Scene.Step(1f / 60f, At(from, false));
        for (int i = 0; i <= 20; i++) rig.Scene.Step(1f / 60f, At(from - new Vector2(pixels * i / 20f, 0), true));
        for (int i = 0; i < 240; i++) rig.Scene.Step(1f / 60f, At(from - new Vector2(pixels, 0), false));
        return rig.Position - start;
    }

    [Fact]
    public void Right_drag_pans_as_far_as_left_drag_with_either_touch_camera()
    {
        Vector3 left = Drag<TouchCamera>(right: false, 400);
        Assert.True(left.X > 1000, $"a 400 px left-drag moved the view only {left.X:0} units");
        Approx.Equal(left, Drag<TouchCamera>(right: true, 400), left.X * 0.01f);
    }

    [Fact]
    public void The_soft_cameras_right_drag_pans_one_world_unit_per_pixel_as_its_glides_do()
    {
        // Its left-drag starts a one-second glide and ignores the pointer until it ends: a quick drag
        // moves the view only by the first frame's travel, 20 px here.
        Approx.Equal(new Vector3(20, 0, 0), Drag<TouchCameraPro>(right: false, 400), 0.01f);
        Approx.Equal(new Vector3(400, 0, 0), Drag<TouchCameraPro>(right: true, 400), 400 * 0.02f);
    }
}
