namespace Ostrel.Engine.Logging;

/// <summary>Writes the user's home folder as "~" in texts meant for logs, so a pasted log names no account.</summary>
public static class UserPaths
{
    private static readonly string Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/', '\\');

    public static string Tidy(string text) => Tidy(text, Home);

    /// <summary>Every "<paramref name="home"/>/..." in <paramref name="text"/> as "~/..."; the home alone as "~".</summary>
    public static string Tidy(string text, string home)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (home.Length <= 1 || !text.Contains(home, StringComparison.Ordinal))
        {
            return text;
        }

        var result = new System.Text.StringBuilder(text.Length);
        var at = 0;
        while (true)
        {
            var found = text.IndexOf(home, at, StringComparison.Ordinal);
            if (found < 0)
            {
                result.Append(text, at, text.Length - at);
                return result.ToString();
            }

            var end = found + home.Length;
            var whole = end == text.Length || text[end] is '/' or '\\' or ' ' or '\'' or '"' or ')' or ':' or ';' or ',';
            result.Append(text, at, found - at).Append(whole ? "~" : home);
            at = end;
        }
    }
}
