using System.Text.Json.Nodes;

namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>A copy of the shipped content whose first crime and story missions are won every time and whose crimes cool down in a second.</summary>
/// <remarks>The window tests need results to close, not luck: the opponents keep their names, pictures and texts, only their strength goes.</remarks>
public static class EasyContent
{
    /// <summary>Writes the copy under <paramref name="folder"/> and returns its path.</summary>
    public static string Write(string folder)
    {
        string target = Path.Combine(folder, "content");
        Copy(Path.Combine(Repository.Root, "content"), target);
        Soften(Path.Combine(target, "enemies.json"), crime: true);
        Soften(Path.Combine(target, "stories.json"), crime: false);
        return target;
    }

    private static void Soften(string file, bool crime)
    {
        var list = JsonNode.Parse(File.ReadAllText(file))!.AsArray();
        foreach (var definition in list.Select(d => d!.AsObject()))
        {
            definition["attack"] = 0;
            definition["defense"] = 0;
            definition["intelligence"] = 0.001;
            definition["healthRequirement"] = 1;
            if (crime)
            {
                definition["attackPeriod"] = 1.0;
                definition["jailRate"] = 0.0;
            }
        }
        File.WriteAllText(file, list.ToJsonString());
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
        }
        foreach (string folder in Directory.GetDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
