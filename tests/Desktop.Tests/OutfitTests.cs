/*
 * Checks that the skin id alone decides how the shooter is dressed, with no two known skins
 * sharing the same shirt, vest, pants and hair together.
 */
using Engine;

namespace Desktop.Tests;

public sealed class OutfitTests
{
    [Fact]
    public void Every_shipped_skin_dresses_the_shooter_in_an_outfit_of_its_own()
    {
        var shooter = FigureCatalog.Get(FigureKeys.Shooter);
        var outfits = BuiltInSprites.KnownSkins.Select(id =>
        {
            var skin = FigureCatalog.Skin(shooter, id);
            return (skin["shirt"], skin["vest"], skin["pants"], skin["hair"]);
        }).ToList();
        Assert.Equal(outfits.Count, outfits.Distinct().Count());
        // The first argument is the superset: OutfitSkins may hold more ids, but must cover
        // KnownSkins.
        Assert.Subset(FigureCatalog.OutfitSkins.ToHashSet(), BuiltInSprites.KnownSkins.ToHashSet());
        // No skin id and the default skin are the same figure.
        Assert.Equal(FigureCatalog.Skin(shooter, SkinsModel.DefaultSkinId)["shirt"], FigureCatalog.Skin(shooter, null)["shirt"]);
    }
}
