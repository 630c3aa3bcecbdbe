/*
 * Checks the Authorization header ahead of the endpoint and calls the next step only when
 * OperatorKey matches; otherwise it answers 401 itself and the handler never runs.
 */
using Microsoft.Net.Http.Headers;

namespace Stackyard.Services.Security;

/// <summary>Lets a request through only with "Authorization: Bearer OPERATOR-TOKEN".</summary>
internal sealed class OperatorFilter(OperatorKey key) : IEndpointFilter
{
    private const string Scheme = "Bearer ";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        string? header = context.HttpContext.Request.Headers[HeaderNames.Authorization];
        // The scheme matches in any letter case. A missing header or another scheme gives null,
        // which Matches refuses just like a wrong token.
        var token = header is not null && header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) ? header[Scheme.Length..].Trim() : null;
        if (!key.Matches(token))
        {
            context.HttpContext.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Problem(statusCode: StatusCodes.Status401Unauthorized, title: "Operator token missing or wrong",
                detail: "Operator requests need the header \"Authorization: Bearer TOKEN\" with the token the service was started with.");
        }
        return await next(context);
    }
}
