/*
 * Registers the builders of the game's look under their resource paths and keeps a list of such
 * paths. RegisterAll calls each model class in turn and adds the restaurant scene itself, while
 * BuildPaths fills Paths with loops of its own and never reads the registrations. A template
 * added, renamed or removed on one side therefore needs the same change on the other.
 */
using Simmer.Engine;

namespace Simmer.Art;

/// <summary>Registers every model, material and particle template of the game's look under its resource path.</summary>
public static class ArtTemplates
{
    /// <summary>Every template path registered here.</summary>
    public static IReadOnlyList<string> Paths { get; } = BuildPaths();

    public static void RegisterAll()
    {
        ArtMaterials.RegisterNamed();
        ParticleTemplates.Register();
        CookerModels.Register();
        CharacterModels.Register();
        PropModels.Register();
        Resources.RegisterTemplate(RestaurantModel.TemplatePath, parent =>
        {
            var scene = RestaurantModel.Build(parent);
            PropModels.Boss(scene.Transform);
            return scene;
        });
    }

    private static List<string> BuildPaths()
    {
        var paths = new List<string> { RestaurantModel.TemplatePath, PropModels.ManagerPath, PropModels.FlyCoinPath, CharacterModels.CookFolder + "Cook" };
        for (var i = 1; i <= 8; i++)
        {
            paths.Add(CookerModels.CookerFolder + "Cooker" + i);
            paths.Add(CookerModels.FoodFolder + "Food" + i);
        }
        for (var i = 0; i <= 8; i++) paths.Add(CharacterModels.CookFolder + "Cook" + i);
        // Customer numbers start at 2, the same bounds as the loop in CharacterModels.Register.
        for (var i = 2; i <= 12; i++) paths.Add(CharacterModels.CustomerFolder + "Customer" + i);
        foreach (var p in ParticleTemplates.All) paths.Add(ParticleTemplates.Folder + p);
        return paths;
    }
}
