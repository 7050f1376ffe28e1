namespace Game.Core.Menu;

/// <summary>One written feedback, filed under its own generated key below the feedback node; written as JSON by field, in this order.</summary>
public sealed class ReviewNode
{
    /// <summary>Never filled in: always written as the empty text.</summary>
    public string UUID = "";
    public string Message = "";
}
