using Simmer.Engine;
using Simmer.Foundation;

namespace IdleView;

/// <summary>The card colours by card level 1 to 5.</summary>
public static class IdleCardViewHelper
{
    /// <summary>The frame of a card, and the glow of a dish's card bonus.</summary>
    public static readonly IReadOnlyList<Color> BgFrameColors =
        new[] { "#FFE9C3", "#5ABD7B", "#5FA6E0", "#D687DF", "#FFC932" }.Select(ColorUtil.HexToColor).ToArray();
}
