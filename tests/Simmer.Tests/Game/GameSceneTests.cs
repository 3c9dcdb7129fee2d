/*
 * Loads the game scene without booting the whole game, then checks the meshes of the floor and the
 * shader property ids and glyph folder that the game registers with the engine.
 */
using IdleGame;
using Simmer.Engine;
using Simmer.Tests.Shared;

namespace Simmer.Tests.Game;

public class GameSceneTests
{
    [Fact]
    public void The_floor_shares_one_cube_and_the_game_names_its_shading_properties()
    {
        using var folder = new TempFolder();
        using var player = new HeadlessPlayer();
        folder.Configure();
        using var log = new LogCapture();
        IdleGameScene.Load();
        var restaurant = SceneObject.Find("Game/scene/Floor")!;
        // Distinct compares the mesh objects, so a floor piece with its own copy of the cube would
        // give a second entry and fail.
        var meshes = restaurant.GetComponentsInChildren<MeshFilter>().Select(f => f.SharedMesh).Distinct().ToArray();
        Assert.Single(meshes);
        Assert.Same(Mesh.Primitive(PrimitiveShape.Cube), meshes[0]);
        Assert.Equal(Shader.PropertyToID("_Emission"), MaterialChannels.Emission);
        Assert.Equal(Shader.PropertyToID("_OutlineColor"), MaterialChannels.OutlineColor);
        Assert.Equal(Shader.PropertyToID("_MoveValue"), MaterialChannels.Shine);
        Assert.Contains("DataConfig", Engine.UI.Font.GlyphFolders);
    }
}
