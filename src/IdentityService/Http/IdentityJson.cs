using System.Text.Json;
using System.Text.Json.Serialization;

namespace IdentityService.Http;

/// <summary>The service's own JSON settings, so the host's global settings cannot change the wire shape.</summary>
internal static class IdentityJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };
}
