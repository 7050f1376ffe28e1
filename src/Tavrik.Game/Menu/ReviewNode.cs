using System.Text.Json;

namespace Game.Core.Menu;

/// <summary>One written feedback, filed under its own generated key below the feedback node.</summary>
public sealed class ReviewNode
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>Never filled in: always written as the empty text.</summary>
    public string UUID = "";
    public string Message = "";

    /// <summary>The record as JSON: "UUID" first, then "Message".</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
