/*
 * Builds small interface scenes for tests and compares geometry with a tolerance. OverlayCanvas
 * and OrthoCamera create what a test draws on or looks through, WorldBox reduces a laid-out
 * element to a flat rectangle, and the AssertClose overloads compare numbers, points or
 * rectangles. Recorder is attached to an object and logs pointer events as they arrive, so a test
 * runs its frames first and reads the log afterwards.
 */
using System.Numerics;
using Simmer.Engine.UI;

namespace Simmer.Engine.Tests.UI;

/// <summary>Small helpers shared by the interface tests.</summary>
internal static class UiTestKit
{
    public static UiBuilder OverlayCanvas(string name = "Canvas", int order = 0)
    {
        // Tests write pointer positions as plain numbers, so the size is fixed here: the centre is
        // then (540, 960).
        Screen.SetSize(1080, 1920);
        return UiBuilder.Canvas(name, order);
    }

    public static Camera OrthoCamera(float size = 5f)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        return cam;
    }

    public static Rect WorldBox(RectTransform rt)
    {
        // Depth is dropped and the corners may come in any order; a rotated element yields the
        // larger upright box around it.
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        Span<Vector2> xy = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++) xy[i] = new Vector2(c[i].X, c[i].Y);
        return Rect.Enclosing(xy);
    }

    public static void AssertClose(float expected, float actual, float tolerance = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The tolerance is a distance, not a per-axis limit: 0.01 off on both axes is about 0.014 and
    /// fails.
    /// </summary>
    public static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertClose(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        AssertClose(expected.Min, actual.Min, tolerance);
        AssertClose(expected.Max, actual.Max, tolerance);
    }

    /// <summary>Records which pointer events reached an object.</summary>
    public sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
    {
        /// <summary>
        /// Kept in order of arrival and not emptied here, so counts run from the object's creation.
        /// </summary>
        public readonly List<string> Events = new();
        public int Count(string e) => Events.Count(x => x == e);
        public void OnPointerDown(PointerEventData d) => Events.Add("down");
        public void OnPointerUp(PointerEventData d) => Events.Add("up");
        public void OnPointerClick(PointerEventData d) => Events.Add("click");
        public void OnPointerEnter(PointerEventData d) => Events.Add("enter");
        public void OnPointerExit(PointerEventData d) => Events.Add("exit");
        public void OnBeginDrag(PointerEventData d) => Events.Add("begin");
        public void OnDrag(PointerEventData d) => Events.Add("drag");
        public void OnEndDrag(PointerEventData d) => Events.Add("end");
        public void OnDrop(PointerEventData d) => Events.Add("drop");
        public void OnScroll(PointerEventData d) => Events.Add("scroll");
    }
}
