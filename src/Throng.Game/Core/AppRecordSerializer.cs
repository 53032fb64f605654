/*
 * Converts the application record between JSON and App with one shared set of options.
 * LoadFromResources fetches the text, hands it to Deserialize and turns a failure of either step
 * into a logged message and a null result. AddDerivedTypes is hooked into type resolution, so the
 * module and constructor interfaces learn their concrete classes from RecordTypes, while
 * RecordTypeConverter handles plain Type values.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Throng.Game.Core;

/// <summary>
/// Reads and writes the application record. Interface-typed fields keep their concrete class
/// through a "$type" name, found among the game's own types, so each module's settings travel
/// with it.
/// </summary>
public static class AppRecordSerializer
{
    public const string ResourceName = "app";

    private static readonly Type[] _polymorphicBases = [typeof(IModule), typeof(IModuleConstructor)];

    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static App? Deserialize(string json, out string? error)
    {
        error = null;
        try
        {
            var app = JsonSerializer.Deserialize<App>(json, Options);
            // The JSON literal null parses without an exception yet gives no App, so it needs its
            // own error text.
            if (app == null)
            {
                error = "the record is empty";
            }

            return app;
        }
        catch (JsonException exception)
        {
            error = exception.Message;
            return null;
        }
        catch (NotSupportedException exception)
        {
            // An interface-typed value with no "$type" gives the serializer no class to create,
            // which it reports with this exception rather than a JsonException.
            error = exception.Message;
            return null;
        }
    }

    public static string Serialize(App app) => JsonSerializer.Serialize(app, Options);

    /// <summary>Loads the record from the "app" text resource; logs and returns null when it is missing or broken.</summary>
    public static App? LoadFromResources(out string? error)
    {
        var text = Resources.Load<TextAsset>(ResourceName);
        if (text == null)
        {
            error = $"Content/{ResourceName}.json is missing";
            Log.Error($"App:: {error}");
            return null;
        }

        var app = Deserialize(text.text, out error);
        if (app == null)
        {
            error = $"Content/{ResourceName}.json is malformed: {error}";
            Log.Error($"App:: {error}");
            return null;
        }

        // Replaces whatever _name the JSON carried.
        app.SetNameByAssetName("App");
        return app;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(AddDerivedTypes);
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            WriteIndented = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.Converters.Add(new RecordTypeConverter());
        // The options are shared by all calls, so they are locked once complete; changing them
        // afterwards throws.
        options.MakeReadOnly();
        return options;
    }

    private static void AddDerivedTypes(JsonTypeInfo info)
    {
        // The resolver calls this for each type it describes; types other than the two interfaces
        // keep their default handling.
        if (Array.IndexOf(_polymorphicBases, info.Type) < 0)
        {
            return;
        }

        var polymorphism = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = "$type",
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var type in RecordTypes.DerivedFrom(info.Type))
        {
            // The short class name becomes the tag, so a DefaultConstructor is written with
            // "$type": "DefaultConstructor". Renaming a class therefore breaks records that name
            // it.
            polymorphism.DerivedTypes.Add(new JsonDerivedType(type, type.Name));
        }

        info.PolymorphismOptions = polymorphism;
    }
}
