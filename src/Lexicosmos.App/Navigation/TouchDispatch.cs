using System.Numerics;
using Lexicosmos.Engine;

namespace Lexicosmos.App.Navigation;

/// <summary>
/// The touch-count dispatch the touch cameras share. Both keep their gesture state in their own fields
/// and pass it in; only what a one-finger drag does differs, so that is handed back to the caller.
/// </summary>
static class TouchDispatch
{
    /// <summary>
    /// One frame. No touches: both slots are emptied. One touch that is new, or left over from a pinch:
    /// slot 0 is re-anchored to it and slot 1 emptied, with no movement. One touch that continues a drag:
    /// <paramref name="pan"/> gets the previous and current positions and the main camera, and owns slot 0
    /// from there. Two touches: the pinch starts, or goes on, through <see cref="TwoFingerGesture"/>.
    /// Nothing moves without a main camera or with a window of no height (minimised), since the gestures
    /// are scaled by it.
    /// </summary>
    public static void Step<T>(T owner, InputState input, Camera? main, Vector2?[] slots,
        ref Vector2 oldTouchVector, ref float oldTouchDistance, Action<T, Vector2, Vector2, Camera> pan)
        where T : Component
    {
        int count = input.TouchCount;
        if (count == 0)
        {
            slots[0] = null;
            slots[1] = null;
            return;
        }
        if (main is null || main.PixelHeight <= 0) return;

        if (count == 1)
        {
            Vector2 p0 = input.GetTouch(0).Position;
            if (slots[0] is not { } s0 || slots[1] is not null)
            {
                slots[0] = p0;
                slots[1] = null;
                return;
            }
            pan(owner, s0, p0, main);
            return;
        }

        Vector2 t0 = input.GetTouch(0).Position, t1 = input.GetTouch(1).Position;
        if (slots[1] is null)
        {
            TwoFingerGesture.Begin(slots, ref oldTouchVector, ref oldTouchDistance, t0, t1);
        }
        else
        {
            TwoFingerGesture.Pinch(owner.Transform, owner.GetComponent<Camera>() ?? main, main, slots,
                ref oldTouchVector, ref oldTouchDistance, t0, t1);
        }
    }
}
