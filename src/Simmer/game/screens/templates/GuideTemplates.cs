using System.Numerics;
using Simmer.Art;
using Simmer.Engine;
using Simmer.Engine.UI;

namespace IdleView;

/// <summary>
/// The tutorial overlay: a talk bubble with the cook over the entrance bar, the full-screen touch mask
/// and the bobbing arrow for screen targets; the arrow for restaurant targets stands in the restaurant.
/// </summary>
internal static class GuideTemplates
{
    public static SceneObject MainGuide(Transform? parent)
    {
        var root = UiBuilder.On(new SceneObject("IdleMainGuideView", rect: true, parent)).Stretch();
        root.Object.Layer = LayerMask.UI;
        root.Child("Talk", t =>
        {
            t.Stretch();
            t.SpriteButton("Content", "UiBase", "UiBase_Panel", b =>
            {
                b.Anchor(TextAnchor.LowerCenter).Pivot(0.5f, 0f).At(0, 700).Size(1780, 480);
                b.Picture("Cook", "UiBase", "UiBase_Cook", c => c.Anchor(TextAnchor.MiddleLeft).At(40, 10).Size(360, 360));
                b.Label("Text", "", 74, ViewKit.Rgb(Palette.TextBrown), alignment: TextAnchor.MiddleLeft, build: x => x.Stretch(430, 60, 80, 60));
                b.Picture("Next", "UiBase", "UiBase_Arrow_Right", n => n.Anchor(TextAnchor.LowerRight).At(-40, 40).Size(96, 96));
            });
        });
        root.Child("ClickContent", c =>
        {
            c.Stretch();
            c.Image("Mask", new Color(0, 0, 0, 0), build: m => m.Stretch(-200, -200, -200, -200));
            c.Child("Arrow2D", a =>
            {
                a.Size(0, 0);
                // The tip rests above the target's centre; the bob brings it down onto the target.
                a.Picture("Arrow", "UiBase", "UiBase_Arrow_Down", p => p.Pivot(0.5f, 0f).At(0, 130).Size(190, 240));
            });
        });
        var mask = root.Find("ClickContent/Mask").AddComponent<GuidanceEventPenetrate>();
        // Only the bubble and the mask take touches; the talk text and the cook never do.
        root.Get<Text>("Talk/Content/Text").RaycastTarget = false;
        // The bubble keeps its look while it takes no taps (a talk beside a click target).
        var next = root.Get<Button>("Talk/Content");
        next.Transition = SelectionTransition.None;
        var view = root.Object.AddComponent<IdleMainGuideView>();
        view.mGuidanceEventPenetrate = mask;
        view.m_BtnNext = next;
        view.m_ObjTalk = root.Find("Talk");
        view.m_RTFTalkContent = root.Find("Talk/Content").RectTransform;
        view.m_TxtContent = root.Get<Text>("Talk/Content/Text");
        view.m_ObjNextHint = root.Find("Talk/Content/Next");
        view.m_ObjClickContent = root.Find("ClickContent");
        view.m_RTF2DArrow = root.Find("ClickContent/Arrow2D").RectTransform;
        view.m_TF3DArrow = Arrow3D().Transform;
        return root.Object;
    }

    /// <summary>
    /// The restaurant's guide arrow: a yellow cone and shaft pointing down with its tip at the arrow's origin,
    /// drawn at a hundredth of its units so that the guide's bob of 100 units is one unit of the restaurant.
    /// </summary>
    public static SceneObject Arrow3D()
    {
        var holder = new SceneObject("GuideArrow3D", rect: false);
        holder.Transform.LocalScale = new Vector3(0.01f);
        var arrow = Shapes.Under(holder).Group("Arrow", Vector3.Zero);
        var bob = arrow.Group("Bob", Vector3.Zero);
        bob.Cone("Head", Palette.Yellow, new Vector3(0, 22, 0), 56, 44, new Vector3(180, 0, 0));
        bob.Cylinder("Shaft", Palette.YellowTop, new Vector3(0, 68, 0), 24, 50);
        arrow.Object.SetActive(false);
        return arrow.Object;
    }
}
