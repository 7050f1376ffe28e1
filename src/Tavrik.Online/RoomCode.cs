namespace Tavrik.Online;

/// <summary>
/// The six-character code a player reads out to a friend: capital letters and digits, without the
/// ones that are mistaken for each other (0 and O, 1, I and L).
/// </summary>
public static class RoomCode
{
    public const int Length = 6;
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>A new code from <paramref name="next"/>, which returns a number in [0, n).</summary>
    public static string New(Func<int, int> next)
    {
        Span<char> code = stackalloc char[Length];
        for (int i = 0; i < Length; i++) code[i] = Alphabet[next(Alphabet.Length)];
        return new string(code);
    }

    /// <summary>A typed code as the service keys it (blanks and dashes out, capitals), or null when it cannot be a code.</summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null || typed.Length > 32) return null;
        Span<char> code = stackalloc char[Length];
        int n = 0;
        foreach (char c in typed)
        {
            if (c is ' ' or '-' or '\t') continue;
            char u = char.ToUpperInvariant(c);
            if (n == Length || Alphabet.IndexOf(u) < 0) return null;
            code[n++] = u;
        }
        return n == Length ? new string(code) : null;
    }
}
