using System.Globalization;
using System.Reflection;
using Corvaine.Game.Content;
using Microsoft.Extensions.Configuration;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;

namespace Corvaine.Game.Tuning;

/// <summary>Applies a deployment's tuning to a <see cref="GameManager"/>: first content/tuning.json, then the configuration section "Tuning".</summary>
/// <remarks>
/// Members and keys are the field names of <see cref="GameManager"/>. An unknown member or a value of the
/// wrong type stops start-up with a <see cref="ContentLoadException"/>: a misspelt override that silently kept
/// its default would leave the deployment tuned differently from what its operator wrote. The clock fields
/// are not tunable.
/// </remarks>
public static class TuningLoader
{
    /// <summary>The tuning file's name inside the content folder.</summary>
    public const string FileName = "tuning.json";

    /// <summary>The configuration section whose keys override the tuning.</summary>
    public const string SectionName = "Tuning";

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        Converters = { new StringEnumConverter(), new WholeNumberJsonConverter() },
    });

    private static readonly FieldInfo[] TunableFields = typeof(GameManager)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => !f.IsInitOnly && f.Name != nameof(GameManager.serverTime) && f.Name != nameof(GameManager.serverMinusClientTimeSpan))
        .ToArray();

    /// <summary>Applies content/tuning.json of the folder (when present), then the configuration's "Tuning" section (when given).</summary>
    /// <exception cref="ContentLoadException">The file or a configuration key is malformed or names no tuning field.</exception>
    public static void Apply(GameManager gameManager, string contentFolder, IConfiguration? configuration)
    {
        ApplyFile(gameManager, Path.Combine(contentFolder, FileName));
        if (configuration != null)
        {
            ApplyConfiguration(gameManager, configuration);
        }
    }

    /// <summary>Applies a tuning file; a missing file changes nothing.</summary>
    /// <exception cref="ContentLoadException">The file is malformed or a member names no tuning field.</exception>
    public static void ApplyFile(GameManager gameManager, string path)
    {
        if (File.Exists(path))
        {
            ApplyJson(gameManager, File.ReadAllText(path), path);
        }
    }

    /// <summary>Applies tuning written as one JSON object whose members are field names.</summary>
    /// <param name="source">Names the text in error messages, normally the file path.</param>
    /// <exception cref="ContentLoadException">The text is malformed or a member names no tuning field.</exception>
    public static void ApplyJson(GameManager gameManager, string json, string source)
    {
        JToken root;
        try
        {
            root = JToken.Parse(json);
        }
        catch (JsonException ex)
        {
            throw new ContentLoadException(source, null, null, "malformed JSON: " + ex.Message, ex);
        }
        if (root is not JObject obj)
        {
            throw new ContentLoadException(source, null, null, "the file must hold one JSON object of tuning fields, not " + root.Type + ".");
        }

        foreach (var member in obj.Properties())
        {
            var field = TunableFields.FirstOrDefault(f => f.Name == member.Name);
            if (field == null)
            {
                var near = TunableFields.FirstOrDefault(f => string.Equals(f.Name, member.Name, StringComparison.OrdinalIgnoreCase));
                throw new ContentLoadException(source, null, null,
                    "unknown member \"" + member.Name + "\"" + (near != null ? " (did you mean \"" + near.Name + "\"?)" : "") + ".");
            }
            object? value;
            try
            {
                value = member.Value.ToObject(field.FieldType, Serializer);
            }
            catch (Exception ex) when (ex is JsonException or ArgumentException or FormatException or OverflowException)
            {
                throw new ContentLoadException(source, null, null, "member \"" + member.Name + "\": " + ex.Message, ex);
            }
            var problem = Check(value);
            if (problem != null)
            {
                throw new ContentLoadException(source, null, null, "member \"" + member.Name + "\": " + problem);
            }
            field.SetValue(gameManager, value);
        }
    }

    /// <summary>Applies the keys of the configuration's "Tuning" section, such as Tuning:GuildCapacity = 12.</summary>
    /// <remarks>Keys match field names without regard to case, as configuration keys do. Lists are replaced whole.</remarks>
    /// <exception cref="ContentLoadException">A key names no tuning field or its value does not convert.</exception>
    public static void ApplyConfiguration(GameManager gameManager, IConfiguration configuration)
    {
        foreach (var child in configuration.GetSection(SectionName).GetChildren())
        {
            var field = TunableFields.FirstOrDefault(f => string.Equals(f.Name, child.Key, StringComparison.OrdinalIgnoreCase))
                ?? throw new ContentLoadException("Configuration key " + child.Path + " names no tuning field.");
            try
            {
                var value = ReadConfigured(field.FieldType, child, field.GetValue(gameManager));
                var problem = Check(value);
                if (problem != null)
                {
                    throw new ContentLoadException("Configuration key " + child.Path + ": " + problem);
                }
                field.SetValue(gameManager, value);
            }
            catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
            {
                throw new ContentLoadException("Configuration key " + child.Path + " must be " + Expected(field.FieldType) + ", not \"" + child.Value + "\" (" + ex.Message + ")", ex);
            }
        }
    }

    // What a configured value of a tuning field must look like, for the refusal of one that does not convert.
    private static string Expected(Type type) =>
        type == typeof(int) || type == typeof(long) ? "a whole number"
        : type == typeof(float) || type == typeof(double) ? "a number"
        : type == typeof(bool) ? "true or false"
        : "a value of the form of " + type.Name;

    private static object? ReadConfigured(Type type, IConfigurationSection section, object? current)
    {
        if (type == typeof(ChannelInfo))
        {
            var old = (ChannelInfo?)current ?? new ChannelInfo();
            var channel = new ChannelInfo(old.command, old.identifierOut, old.identifierIn);
            foreach (var part in section.GetChildren())
            {
                switch (part.Key.ToLowerInvariant())
                {
                    case "command": channel.command = part.Value ?? ""; break;
                    case "identifierout": channel.identifierOut = part.Value ?? ""; break;
                    case "identifierin": channel.identifierIn = part.Value ?? ""; break;
                    default: throw new FormatException("unknown channel member \"" + part.Key + "\".");
                }
            }
            return channel;
        }
        if (type == typeof(List<int>))
        {
            return OrderedElements(section).Select(e => (int)ParseScalar(typeof(int), e.Value)).ToList();
        }
        if (type == typeof(List<GradePoint>))
        {
            var list = new List<GradePoint>();
            foreach (var element in OrderedElements(section))
            {
                var point = new GradePoint();
                foreach (var part in element.GetChildren())
                {
                    switch (part.Key.ToLowerInvariant())
                    {
                        case "grade": point.grade = (PlayerGrade)ParseScalar(typeof(PlayerGrade), part.Value); break;
                        case "point": point.point = (int)ParseScalar(typeof(int), part.Value); break;
                        default: throw new FormatException("unknown grade point member \"" + part.Key + "\".");
                    }
                }
                list.Add(point);
            }
            return list;
        }
        return ParseScalar(type, section.Value);
    }

    private static IEnumerable<IConfigurationSection> OrderedElements(IConfigurationSection section)
    {
        var elements = new List<(int Index, IConfigurationSection Section)>();
        foreach (var element in section.GetChildren())
        {
            if (!int.TryParse(element.Key, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
            {
                throw new FormatException("list elements must have the keys 0, 1, 2 ..., not \"" + element.Key + "\".");
            }
            elements.Add((index, element));
        }
        return elements.OrderBy(e => e.Index).Select(e => e.Section);
    }

    private static object ParseScalar(Type type, string? text)
    {
        if (text == null)
        {
            throw new FormatException("a value is required.");
        }
        if (type == typeof(int))
        {
            return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        if (type == typeof(float))
        {
            return float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        if (type == typeof(bool))
        {
            return bool.Parse(text);
        }
        if (type == typeof(string))
        {
            return text;
        }
        if (type.IsEnum)
        {
            return Enum.Parse(type, text, ignoreCase: true);
        }
        throw new FormatException("a " + type.Name + " cannot be set from a configuration key.");
    }

    private static string? Check(object? value)
    {
        switch (value)
        {
            case null:
                return "null is not a value.";
            case Enum e when !Enum.IsDefined(e.GetType(), e):
                return e + " is not a " + e.GetType().Name + ".";
            case List<GradePoint> points:
                foreach (var point in points)
                {
                    if (point == null)
                    {
                        return "null is not a grade point.";
                    }
                    if (!Enum.IsDefined(point.grade))
                    {
                        return point.grade + " is not a " + nameof(PlayerGrade) + ".";
                    }
                }
                return null;
            case ChannelInfo channel when channel.command == null || channel.identifierIn == null || channel.identifierOut == null:
                return "a channel's texts must not be null.";
            default:
                return null;
        }
    }
}
