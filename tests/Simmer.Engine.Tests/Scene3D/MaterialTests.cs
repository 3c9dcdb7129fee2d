/*
 * Covers Material as a bag of named properties, and the way a MeshRenderer hands out its material.
 * Copies must not write through to their source, whether made by the copy constructor or by
 * reading a renderer's Material. Several renderers can share one material, so a leak would
 * recolour other objects.
 */
using System.Numerics;

namespace Simmer.Engine.Tests.Scene3D;

public class MaterialTests
{
    [Fact]
    public void Properties_are_typed_by_name_or_id_and_copies_are_independent()
    {
        var m = new Material("Transparent/Additive Particle Fade") { Blend = BlendMode.Additive };
        Assert.Equal(Color.White, m.Color);
        Assert.False(m.HasProperty("_Emission"));
        m.SetColor("_Emission", Color.Red);
        m.SetFloat("_MoveValue", 0.5f);
        m.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        Assert.True(m.HasProperty(Shader.PropertyToID("_Emission")));
        Assert.Equal(Color.Red, m.GetColor(Shader.PropertyToID("_Emission")));
        // A vector reads back as a colour, with x, y, z, w taken as r, g, b, a.
        Assert.Equal(new Color(1, 2, 3, 4), m.GetColor("_Offset"));

        var copy = new Material(m);
        copy.SetColor("_Emission", Color.Black);
        copy.SetFloat("_MoveValue", 5.5f);
        Assert.Equal("Transparent/Additive Particle Fade", copy.ShaderName);
        Assert.Equal(BlendMode.Additive, copy.Blend);
        Assert.Equal(BlendMode.Opaque, new Material("Transparent/Additive Particle Fade").Blend); // the name means nothing
        Assert.Equal(Color.Red, m.GetColor("_Emission"));
        Assert.Equal(0.5f, m.GetFloat("_MoveValue"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Offset"));
        // The three names set on the source; overwriting two of them in the copy adds no entries.
        Assert.Equal(3, copy.Properties.Count);
    }

    [Fact]
    public void Renderer_material_is_an_own_copy_made_once_until_a_shared_material_is_set()
    {
        using var player = new HeadlessPlayer();
        var shared = new Material { Name = "car_mega_1" };
        var a = MeshRenderer.AddTo(new SceneObject("a"), Mesh.Cube(), shared);
        var b = MeshRenderer.AddTo(new SceneObject("b"), Mesh.Cube(), shared);

        // The first read of Material copies the shared material and puts the copy in its place, so
        // SharedMaterial then returns the copy too. Renderer b still holds the original.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        own.SetColor("_OutlineColor", Color.Yellow);
        Assert.False(shared.HasProperty("_OutlineColor"));
        Assert.Same(shared, b.SharedMaterial);

        a.SharedMaterial = shared; // give the shared one back
        // A fresh copy is made from the shared material, so the outline colour set on the earlier
        // copy is gone.
        var second = a.Material!;
        Assert.NotSame(own, second);
        Assert.False(second.HasProperty("_OutlineColor"));

        // Destruction shows after the next frame. The renderer already uses its second copy, and
        // losing the first must not take it out of Renderer.All.
        SceneObject.Destroy(own);
        player.RunFrame();
        Assert.False(own.IsAlive());
        Assert.Contains(a, Renderer.All);
    }
}
