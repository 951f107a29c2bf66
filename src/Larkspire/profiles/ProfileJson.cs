using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Larkspire.Profiles;

/// <summary>Serializer settings for the profile file format.</summary>
internal static class ProfileJson
{
    public static JsonSerializerOptions CreateOptions(TimeProvider clock)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info =>
        {
            if (info.Type == typeof(ChildProfile))
            {
                info.CreateObject = () => new ChildProfile(clock);
            }
            else if (info.Type == typeof(ParentProfile))
            {
                info.CreateObject = () => new ParentProfile();
            }
        });

        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            // Names typed by families are written as the UTF-8 they are, not as \u escapes; '+' in offsets too.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Converters = { new LocalDateTimeConverter(clock) },
        };
        options.MakeReadOnly();
        return options;
    }
}
