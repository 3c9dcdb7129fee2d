using Simmer.Engine;

namespace Simmer.Art;

/// <summary>
/// The materials of the restaurant's models: one shared cartoon material per palette colour, with the
/// dark outline and an "_Emission" colour (black at rest) that the unlock flashes raise; and the named
/// materials the game loads from "Materials/".
/// </summary>
public static class ArtMaterials
{
    public const string Emission = "_Emission";
    public const string OutlineColor = "_OutlineColor";
    public const string OutlineWidth = "_OutlineWidth";
    public const string MoveValue = "_MoveValue";
    public const string UvRect = "_UVRect";

    /// <summary>Outline width of the models in world units.</summary>
    public const float Outline = 0.025f;

    private static readonly object s_lock = new();
    private static readonly Dictionary<(uint, bool), Material> s_toon = new();
    private static bool s_registered;

    public static Color ColorOf(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>The shared outlined cartoon material of a colour.</summary>
    public static Material Toon(uint rgb) => Get(rgb, outline: true);

    /// <summary>The shared material of a colour without an outline (floors, small details).</summary>
    public static Material Flat(uint rgb) => Get(rgb, outline: false);

    private static Material Get(uint rgb, bool outline)
    {
        lock (s_lock)
        {
            if (s_toon.TryGetValue((rgb, outline), out var m)) return m;
            m = Make(rgb, outline, $"Toon_{rgb:X6}{(outline ? "" : "_Flat")}");
            // Registered so that the engine treats it as an asset that no object owns.
            Resources.Register("Materials/Art/" + m.Name, m);
            s_toon[(rgb, outline)] = m;
            return m;
        }
    }

    private static Material Make(uint rgb, bool outline, string name)
    {
        var m = new Material { Name = name, Color = ColorOf(rgb) };
        m.SetColor(Emission, Color.Black);
        if (outline)
        {
            m.SetColor(OutlineColor, ColorOf(Palette.Ink));
            m.SetFloat(OutlineWidth, Outline);
        }
        return m;
    }

    /// <summary>Station counters by mega level: plain wood, silver, gold.</summary>
    public static readonly uint[] CounterByMega = [Palette.Counter, 0xB9C6D2, 0xF2B632];

    /// <summary>The manager's desk by manager mega level.</summary>
    public static readonly uint[] BossTableByMega = [Palette.WoodDark, 0xB9C6D2, 0xF2B632, 0x9B5BE0];

    /// <summary>The collector car's body by manager mega level.</summary>
    public static readonly uint[] CarByMega = [Palette.Red, Palette.Blue, 0xF2B632, Palette.Purple];

    /// <summary>Registers the named materials under "Materials/" (once per process).</summary>
    public static void RegisterNamed()
    {
        lock (s_lock)
        {
            if (s_registered) return;
            s_registered = true;
        }
        // The shader moves a shine band by "_MoveValue"; the resource materials leave it unset (0.5 and up shows
        // the band), because the counters' own copies are told apart by having it.
        for (var i = 0; i < CounterByMega.Length; i++) Register("shouyintai_mega_" + i, Make(CounterByMega[i], true, ""));
        for (var i = 0; i < BossTableByMega.Length; i++) Register("boos_table_mega_" + i, Make(BossTableByMega[i], true, ""));
        for (var i = 0; i < CarByMega.Length; i++) Register("car_mega_" + i, Make(CarByMega[i], true, ""));

        Register("UI_Gray", new Material { Name = "UI_Gray", Blend = BlendMode.Grey });
        // Images drawn as they are, plus the "_Emission" colour (black at rest, white at the peak of a flash).
        var glow = new Material { Name = "UI_Emission", Blend = BlendMode.Transparent };
        glow.SetColor(Emission, Color.Black);
        Register("UI_Emission", glow);
        // A locked chef: the picture's shape filled with the "_Color" colour.
        Register("UI_ChefMask", new Material { Name = "UI_ChefMask", Blend = BlendMode.Silhouette, Color = ColorOf(Palette.Ink) });
        // Images told where their sprite lies in the atlas ("_UVRect"), so a shine can sweep each sprite.
        var uv = new Material { Name = "UI_UVRect", Blend = BlendMode.Transparent };
        uv.SetVector(UvRect, new System.Numerics.Vector4(0, 1, 0, 1));
        uv.SetFloat(MoveValue, 0.5f);
        Register("UI_UVRect", uv);
    }

    private static void Register(string name, Material m)
    {
        m.Name = name;
        Resources.Register("Materials/" + name, m);
    }
}
