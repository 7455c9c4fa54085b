/*
 * Checks shipped content against the database: the first test collects the resource paths that
 * rows imply, then looks for each one on disk. Paths are relative to the Resources folder and are
 * built from column values by fixed patterns, so a renamed folder or a changed column shows up as
 * missing files. Material files are also opened, because the texture they name has to exist too.
 * The second test covers the name list, both as a copy of its source and for its contents.
 */
using System.Text.Json;

namespace Vrumble.Game.Tests.Content;

/// <summary>Every resource that a database row names, and the name list, exist under assets/Resources.</summary>
public class ResourcePathTests
{
    [Fact]
    public void EveryResourceARowNames_Exists()
    {
        using var db = ContentFiles.OpenDatabase();
        // Several rows can lead to one path, and the set counts it once. Ordinal sorting keeps the
        // failure list in the same order on each run.
        var wanted = new SortedSet<string>(StringComparer.Ordinal);

        // Track carousel tiles and their status icons.
        foreach (string bg in db.QueryScalars<string>("SELECT DISTINCT Background FROM Tracks"))
            wanted.Add($"Sprites/Tracks/{bg}.png");
        wanted.Add("Sprites/TrackStatus/Cup.png");
        wanted.Add("Sprites/TrackStatus/Lock.png");

        // Race tunes and background layer materials, with the texture each material names.
        foreach (var bg in db.Query<Background>("SELECT * FROM Backgrounds"))
            wanted.Add($"Music/{bg.BackgroundMusic}.wav");
        var textures = new List<string>();
        foreach (var layer in db.Query<LayerRow>("SELECT * FROM BackgroundsLayers"))
        {
            string material = $"Materials/Backgrounds/{layer.BackgroundName}/{layer.BackgroundLayerNumber}.json";
            wanted.Add(material);
            // A null here needs no report, since the material path was added to the wanted set
            // just above. The texture is named without its extension, so a value of "A/b" is
            // looked up as "A/b.png".
            if (MaterialTexture(material) is { } texture)
                textures.Add(texture + ".png");
        }
        wanted.UnionWith(textures);

        // Car bodies by their type's BodyType, the shared wheels, and the lesson pictures.
        foreach (var type in db.Query<CarTypeRow>("SELECT * FROM CarTypes"))
            foreach (string body in db.QueryScalars<string>("SELECT CarPartName FROM CarPartsParameters WHERE CarPartType=?", type.BodyType))
                wanted.Add($"Sprites/CarBodys/{type.CarType}/{body}.png");
        foreach (string wheel in db.QueryScalars<string>("SELECT CarPartName FROM CarPartsParameters WHERE CarPartType='Weel'"))
            wanted.Add($"Sprites/Weels/{wheel}.png");
        foreach (string image in db.QueryScalars<string>("SELECT LessonImageName FROM TextBook"))
            wanted.Add($"Sprites/Lessons/{image}.png");

        wanted.Add("TextAsset/NameUsers.json");

        // Gathering the missing paths before asserting lets a single failure list them together.
        var missing = wanted.Where(p => !File.Exists(Path.Combine(ContentFiles.Resources, p))).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} of {wanted.Count} resources missing:\n" + string.Join("\n", missing));
    }

    /// <summary>The "texture" a material names, or none when the material is missing (reported on its own).</summary>
    static string? MaterialTexture(string material)
    {
        string path = Path.Combine(ContentFiles.Resources, material);
        if (!File.Exists(path))
            return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // An absent or empty "texture" fails with the material's name, whereas a value that is not
        // a string makes GetString throw.
        Assert.True(doc.RootElement.TryGetProperty("texture", out var texture) && texture.GetString() is { Length: > 0 },
            $"{material} names no texture");
        return texture.GetString();
    }

    [Fact]
    public void NameList_HasThirtyNamesPerLanguage_AndShipsAsWritten()
    {
        string source = Path.Combine(ContentFiles.ContentDir, "NameUsers.json");
        string shipped = Path.Combine(ContentFiles.Resources, "TextAsset", "NameUsers.json");
        // Bytes are compared, not parsed JSON, so a difference in line endings or encoding fails
        // as well.
        Assert.Equal(File.ReadAllBytes(source), File.ReadAllBytes(shipped));

        using var doc = JsonDocument.Parse(File.ReadAllBytes(shipped));
        var names = doc.RootElement.GetProperty("names").EnumerateArray()
            .Select(e => (Lang: e.GetProperty("lang").GetString()!, Name: e.GetProperty("name").GetString()!))
            .ToList();

        Assert.All(names, n => Assert.Contains(n.Lang, new[] { "eng", "ru" }));
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n.Name)));
        foreach (string lang in new[] { "eng", "ru" })
        {
            var ofLang = names.Where(n => n.Lang == lang).Select(n => n.Name).ToList();
            // Thirty is a minimum, not an exact count. The next check rejects repeats within one
            // language, while the same name may appear in both.
            Assert.True(ofLang.Count >= 30, $"{lang}: {ofLang.Count} names");
            Assert.Equal(ofLang.Count, ofLang.Distinct().Count());
        }
        // Russian players get Russian names, written in Cyrillic.
        Assert.All(names.Where(n => n.Lang == "ru"), n => Assert.Matches(@"^[\p{IsCyrillic}\- ]+$", n.Name));
    }
}
