namespace Tavrik.Server.Api;

/// <summary>A refused request's body: a code for programs and a sentence for people.</summary>
public sealed record ApiError(string Error, string Message);

public static class Refusal
{
    public static IResult Answer(HttpContext context, int status, string code, string message)
    {
        context.RequestServices.GetRequiredService<ServiceMetrics>().Refusal(code);
        return Results.Json(new ApiError(code, message), statusCode: status);
    }

    /// <summary>The same, written straight into the response (for middleware and the rate limiter).</summary>
    public static Task Write(HttpContext context, int status, string code, string message)
    {
        context.RequestServices.GetRequiredService<ServiceMetrics>().Refusal(code);
        context.Response.StatusCode = status;
        return context.Response.WriteAsJsonAsync(new ApiError(code, message));
    }
}
