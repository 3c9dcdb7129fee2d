/*
 * Builds the game's particle effects in code and registers six of them as templates. Each builder
 * makes its scene objects, has System attach a particle system and a renderer, and then sets
 * timing, shape, size and colour. Materials come from Sprite, which keeps one per texture and
 * blend mode in a dictionary shared by all effects, so tints are set on the particle system and
 * not on the material. Smoke is also called directly when a cooker is built, and BonusGlow is
 * reached only by a direct call, as Register does not include it.
 */
using System.Numerics;
using Simmer.Engine;

namespace Simmer.Art;

/// <summary>
/// The particle effects: templates under "Prefabs/ParticleSystem/" and the cookers' smoke and steam.
/// Sizes are in the units of the object they are created under (the interface effects are scaled up by
/// their callers, the cooker smoke lives in world units).
/// </summary>
public static class ParticleTemplates
{
    public const string Folder = "Prefabs/ParticleSystem/";
    public const string FoodUnlock = "FoodUnlockParticle";
    public const string UpgradePoint = "ParticleUpgradePoint";
    public const string CardGetPoint = "ParticleCardGetPoint";
    public const string CashBurst = "CashBurstParticle";
    public const string CookerSmoke = "CookerSmokeParticle";
    public const string CookerSteam = "CookerSteamParticle";

    /// <summary>
    /// Holds the same six names that Register uses. The two lists are written separately, so a new
    /// effect has to be added to both to keep them equal.
    /// </summary>
    public static readonly string[] All = [FoodUnlock, UpgradePoint, CardGetPoint, CashBurst, CookerSmoke, CookerSteam];

    private static readonly object s_lock = new();
    /// <summary>
    /// Blend mode is part of the key because it is a property of the material: one texture drawn in
    /// two modes needs two materials. Access goes through s_lock.
    /// </summary>
    private static readonly Dictionary<(string, BlendMode), Material> s_materials = new();

    /// <summary>The shared particle material of a texture from "Textures/Particles/".</summary>
    public static Material Sprite(string texture, BlendMode blend)
    {
        // The lock spans lookup, creation and registration, so two threads asking for the same
        // sprite cannot both miss and register two materials under one name.
        lock (s_lock)
        {
            if (s_materials.TryGetValue((texture, blend), out var m)) return m;
            // The name joins texture and blend, as in "Particle_Glow_Additive", which keeps the
            // resource path as distinct as the dictionary key.
            m = new Material { Name = "Particle_" + texture + "_" + blend, Blend = blend, MainTexture = Resources.Load<Texture2D>("Textures/Particles/" + texture) };
            Resources.Register("Materials/Art/" + m.Name, m);
            s_materials[(texture, blend)] = m;
            return m;
        }
    }

    /// <summary>
    /// The three bursts differ only in name, tint and spread. Both cooker templates call their root
    /// "Smoke", the same name Cooker gives the smoke it makes.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterTemplate(Folder + FoodUnlock, p => Burst(p, FoodUnlock, Palette.Gold, 1f));
        Resources.RegisterTemplate(Folder + UpgradePoint, p => Burst(p, UpgradePoint, Palette.White, 1f));
        Resources.RegisterTemplate(Folder + CardGetPoint, p => Burst(p, CardGetPoint, Palette.GoldLight, 1.3f));
        Resources.RegisterTemplate(Folder + CashBurst, p => Coins(p));
        Resources.RegisterTemplate(Folder + CookerSmoke, p => Smoke(p, "Smoke", steam: false));
        Resources.RegisterTemplate(Folder + CookerSteam, p => Smoke(p, "Smoke", steam: true));
    }

    /// <summary>
    /// Adds the system and its renderer to the same object and returns the system for the caller to
    /// set up. The material is shared, so changing it would alter other effects too.
    /// </summary>
    private static ParticleSystem System(SceneObject o, Material material)
    {
        var ps = o.AddComponent<ParticleSystem>();
        o.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
        return ps;
    }

    /// <summary>Emits <paramref name="count"/> particles at once and nothing after.</summary>
    private static void OneShot(ParticleSystem ps, float duration, int count)
    {
        ps.Loop = false;
        ps.Duration = duration;
        ps.RateOverTime = 0;
        // The burst is added to the list and does not replace what is there, so a second call on
        // one system would emit twice.
        ps.Bursts.Add(new ParticleBurst(0, count));
    }

    /// <summary>A one-shot burst: a flash of glow, stars flying out and sparkles that linger (1 unit across).</summary>
    private static SceneObject Burst(Transform? parent, string name, uint tint, float spread)
    {
        var root = new SceneObject(name, rect: false, parent);
        var colour = ArtMaterials.ColorOf(tint);

        // A single glow particle grows from 0.4 to 1.3 times its size, 0.64 to 2.08 units at
        // spread 1, while fading out. The fade runs from white to clear white, so the tint comes
        // from StartColor alone.
        var flash = System(new SceneObject("Flash", rect: false, root.Transform), Sprite("Glow", BlendMode.Additive));
        OneShot(flash, 0.3f, 1);
        flash.StartLifetime = 0.35f;
        flash.StartSpeed = 0;
        flash.StartSize = 1.6f * spread;
        flash.StartColor = colour;
        flash.SizeOverLifetime = AnimationCurve.EaseInOut(0, 0.4f, 1, 1.3f);
        flash.ColorOverLifetime = Gradient.FromTo(Color.White, Color.White.WithAlpha(0));

        // Spread scales the stars' speed and not their size: at 1.3 they leave at 1.56 to 3.12
        // units a second and so fly further. They stay opaque for 70 percent of their life.
        var stars = System(new SceneObject("Stars", rect: false, root.Transform), Sprite("Star", BlendMode.Transparent));
        OneShot(stars, 0.5f, 14);
        stars.Shape = ParticleShape.Sphere;
        stars.ShapeRadius = 0.05f;
        stars.StartLifetime = new MinMaxValue(0.5f, 0.9f);
        stars.StartSpeed = new MinMaxValue(1.2f * spread, 2.4f * spread);
        stars.StartSize = new MinMaxValue(0.12f, 0.26f);
        stars.StartRotation = new MinMaxValue(0, 360);
        stars.StartColor = new MinMaxColor(colour, Color.White);
        stars.GravityModifier = 0.25f;
        stars.SizeOverLifetime = AnimationCurve.Linear(0, 1, 1, 0.2f);
        stars.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White), new GradientKey(0.7f, Color.White), new GradientKey(1, Color.White.WithAlpha(0)));

        var sparkle = System(new SceneObject("Sparkles", rect: false, root.Transform), Sprite("Sparkle", BlendMode.Additive));
        // Sparkles trickle out instead of using OneShot: 16 a second for 0.6 seconds gives nine or
        // ten. With lives of up to 0.6 seconds the last are gone after about 1.2, later than the
        // flash and the stars.
        sparkle.Loop = false;
        sparkle.Duration = 0.6f;
        sparkle.RateOverTime = 16;
        sparkle.Shape = ParticleShape.Sphere;
        sparkle.ShapeRadius = 0.45f * spread;
        sparkle.StartLifetime = new MinMaxValue(0.3f, 0.6f);
        sparkle.StartSpeed = new MinMaxValue(0, 0.2f);
        sparkle.StartSize = new MinMaxValue(0.15f, 0.3f);
        sparkle.StartColor = colour;
        // Growing from zero and shrinking back to zero hides each sparkle's start and end without
        // a colour fade.
        sparkle.SizeOverLifetime = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.3f, 1), new Keyframe(1, 0));
        return root;
    }

    /// <summary>A soft glow that breathes, with sparkles drifting in it, for ever (1 unit across); its start colour tints it.</summary>
    public static SceneObject BonusGlow(Transform? parent)
    {
        var root = new SceneObject("BonusGlow", rect: false, parent);
        // The system sits on the returned root itself, so a caller can reach it there to change
        // its start colour.
        var glow = System(root, Sprite("Glow", BlendMode.Additive));
        glow.Loop = true;
        glow.Duration = 1;
        // At 2.5 a second and 1.2 seconds of life, about three glows overlap at any time. Each
        // fades in and out, so the overlap gives a steady pulse without gaps.
        glow.RateOverTime = 2.5f;
        glow.StartLifetime = 1.2f;
        glow.StartSpeed = 0;
        glow.StartSize = new MinMaxValue(1.1f, 1.4f);
        glow.StartColor = ArtMaterials.ColorOf(Palette.Glow);
        glow.SizeOverLifetime = AnimationCurve.EaseInOut(0, 0.7f, 1, 1.1f);
        glow.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White.WithAlpha(0)), new GradientKey(0.4f, Color.White.WithAlpha(0.7f)), new GradientKey(1, Color.White.WithAlpha(0)));
        return root;
    }

    /// <summary>Coins popping up and falling, for the cash box and payouts (1 unit high).</summary>
    private static SceneObject Coins(Transform? parent)
    {
        var root = new SceneObject(CashBurst, rect: false, parent);
        var coins = System(new SceneObject("Coins", rect: false, root.Transform), Sprite("Coin", BlendMode.Transparent));
        // Turns the emitter's forward axis, +Z, to point up. The turn is on the child, which
        // leaves the root unrotated for whoever places it.
        coins.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        OneShot(coins, 0.4f, 12);
        coins.ShapeAngle = 35;
        coins.ShapeRadius = 0.1f;
        coins.StartLifetime = new MinMaxValue(0.7f, 1.0f);
        coins.StartSpeed = new MinMaxValue(2.5f, 4f);
        coins.StartSize = new MinMaxValue(0.22f, 0.32f);
        coins.StartRotation = new MinMaxValue(-30, 30);
        coins.GravityModifier = 1.1f;
        coins.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White), new GradientKey(0.8f, Color.White), new GradientKey(1, Color.White.WithAlpha(0)));
        return root;
    }

    /// <summary>Soft puffs rising from a cooker: smoke (grey-white, slow) or steam (white, quicker, thinner).</summary>
    public static SceneObject Smoke(Transform? parent, string name, bool steam)
    {
        var o = new SceneObject(name, rect: false, parent);
        // This turn, on the returned object itself, makes the puffs rise. Callers may move the
        // object, but resetting its rotation would send the plume sideways.
        o.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        var ps = System(o, Sprite("Puff", BlendMode.Transparent));
        ps.Loop = true;
        ps.Duration = 2;
        // With lives averaging 1.5 seconds, steam keeps about seven puffs alive and smoke about
        // five.
        ps.RateOverTime = steam ? 5 : 3.5f;
        ps.ShapeAngle = 12;
        ps.ShapeRadius = steam ? 0.12f : 0.2f;
        ps.StartLifetime = new MinMaxValue(1.2f, 1.8f);
        ps.StartSpeed = new MinMaxValue(steam ? 0.45f : 0.3f, steam ? 0.7f : 0.5f);
        ps.StartSize = new MinMaxValue(steam ? 0.22f : 0.3f, steam ? 0.32f : 0.42f);
        ps.StartRotation = new MinMaxValue(0, 360);
        ps.StartColor = steam ? Color.White.WithAlpha(0.75f) : new Color(0.93f, 0.92f, 0.9f, 0.7f);
        ps.SizeOverLifetime = AnimationCurve.Linear(0, 0.6f, 1, 1.8f);
        // The quick fade in over the first fifth keeps puffs from popping into view; StartColor's
        // alpha, 0.75 or 0.7, limits how solid they get.
        ps.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White.WithAlpha(0)), new GradientKey(0.2f, Color.White), new GradientKey(1, Color.White.WithAlpha(0)));
        // Local space makes puffs already in the air move with the cooker instead of trailing
        // behind it.
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        return o;
    }
}
