/*
 * Builds the operators' reference as one Markdown text: a fixed introduction, then a section for
 * each entry of RemoteConfigKeys.All in table order. Format wording comes from the same objects
 * that check values, so a changed format changes its description too.
 */
using System.Text;

namespace Zorbex.Server.RemoteConfig;

/// <summary>The operators' reference of the remote configuration (docs/REMOTE-CONFIG.md), written from <see cref="RemoteConfigKeys"/>.</summary>
public static class RemoteConfigReference
{
    public static string Markdown()
    {
        var text = new StringBuilder();
        // The literal ends in one line break, and each section starts with another, which leaves
        // the blank line before a heading.
        text.Append("""
            # Remote configuration

            The values the game reads from the back end when it starts, from the data folder's
            `remote-config.json`: one JSON map of key to value, for example

            ```json
            {
              "MinVicForAssault": "20",
              "RtNotif": "y|5|30|10"
            }
            ```

            A key left out takes the game's default below. The server reads the file again whenever it
            changes; the game takes new values at its next start. A value that does not fit its format is
            refused with an error line in the server's log and that key keeps its previous value (the
            other keys take their new ones); a file that is not one JSON map is refused whole. A key not
            listed here is served as it is, with a warning in the log.

            Numbers use "." for the decimal point; a percentage is written in whole hundredths (150 is
            1.5 times). Values are texts: `"20"` and `20` are the same.

            This file is written from the server's key list (src/Zorbex.Server/RemoteConfig/RemoteConfigKeys.cs);
            the tests check it is current and that the list agrees with the game's reader.

            """);
        foreach (var key in RemoteConfigKeys.All)
        {
            text.Append("\n## `").Append(key.Name).Append("`\n\n");
            text.Append(key.Meaning).Append("\n\n");
            // Describe nests, so a list of fields shows its inner format in brackets.
            text.Append("- Format: ").Append(key.Format.Describe()).Append('\n');
            // An empty default, as challengeJSON has, is spelled out because empty backticks would
            // show nothing useful.
            text.Append("- Default: ").Append(key.Default.Length == 0 ? "(empty)" : $"`{key.Default}`").Append('\n');
        }
        // The raw literal carries the source file's line endings, so a checkout with CRLF would
        // otherwise give a different text.
        return text.ToString().ReplaceLineEndings("\n");
    }
}
