using System.Text.Json;

namespace Dunmorrow.AccountServer.Http;

/// <summary>Replies of the API: a JSON body, and for every failure <c>{"error": text}</c> with its status.</summary>
public static class ApiReply
{
    /// <summary>Field names as written, fields that are null left out.</summary>
    public static readonly JsonSerializerOptions Json = new()
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    public static IResult Ok(object body) => Results.Json(body, Json);

    public static IResult Error(int status, string message) => Results.Json(new { error = message }, Json, statusCode: status);

    /// <summary>For middleware that answers before any endpoint runs.</summary>
    public static Task WriteError(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new { error = message }, Json);
    }
}
