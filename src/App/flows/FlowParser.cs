/*
 * Turns the text of a flow into the list of steps that FlowRunner plays. Parse takes each line
 * through Split, then Substitute, then the check of its first word against Verbs; argument counts
 * are left to FlowRunner. The first bad line throws a FormatException with its number, so a flow
 * is parsed whole or not at all.
 */
using System.Text;

namespace App.Flows;

/// <summary>
/// Reads a flow file: one step a line, a verb followed by arguments separated by blanks; an argument with blanks is
/// written in double quotes (\" for a quote inside). Blank lines and lines starting with # are skipped.
/// </summary>
public static class FlowParser
{
    public static readonly IReadOnlySet<string> Verbs = new HashSet<string>(StringComparer.Ordinal)
    {
        "tap", "type", "press", "wait", "wait-for", "expect", "expect-not", "expect-toast", "expect-file-line", "screenshot", "operator",
    };

    public static IReadOnlyList<FlowStep> Parse(string text, IReadOnlyDictionary<string, string>? variables = null)
    {
        var steps = new List<FlowStep>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Trimming also drops the carriage return that a Windows line ending leaves after the
            // split on '\n'.
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            // Variables go in after the split, so a value with blanks or quotes stays one
            // argument. A line that is not empty yields at least one word, which makes words[0]
            // below valid.
            var words = Split(line, i + 1).Select(w => Substitute(w, variables, i + 1)).ToList();
            if (!Verbs.Contains(words[0]))
            {
                throw new FormatException($"Line {i + 1}: unknown step '{words[0]}'. Steps: {string.Join(", ", Verbs)}.");
            }

            steps.Add(new FlowStep(i + 1, words[0], words.Skip(1).ToList()));
        }

        return steps;
    }

    private static List<string> Split(string line, int lineNumber)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        var quoted = false;
        var inWord = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                // A backslash escapes only a quote or another backslash, and only inside quotes;
                // before any other character it is kept, so "C:\temp" comes through unchanged.
                if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\')
                {
                    word.Append(line[++i]);
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    word.Append(c);
                }
            }
            else if (c == '"')
            {
                // Marking the word as begun here lets "" yield an empty argument. Quotes need not
                // stand at a word's edge: ab"c d" gives the single word abc d.
                quoted = true;
                inWord = true;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord)
                {
                    words.Add(word.ToString());
                    word.Clear();
                    inWord = false;
                }
            }
            else
            {
                word.Append(c);
                inWord = true;
            }
        }

        if (quoted)
        {
            throw new FormatException($"Line {lineNumber}: a quoted argument is not closed.");
        }

        if (inWord)
        {
            words.Add(word.ToString());
        }

        return words;
    }

    private static string Substitute(string word, IReadOnlyDictionary<string, string>? variables, int lineNumber)
    {
        // Without a dictionary, ${...} stays as literal text; with one, even an empty one, an
        // unresolved ${ is an error.
        if (variables is null || !word.Contains("${", StringComparison.Ordinal))
        {
            return word;
        }

        // Replacements run one after another on the same word, so a ${name} brought in by one
        // value is itself replaced if that variable comes later.
        foreach (var (name, value) in variables)
        {
            word = word.Replace("${" + name + "}", value, StringComparison.Ordinal);
        }

        return word.Contains("${", StringComparison.Ordinal)
            ? throw new FormatException($"Line {lineNumber}: unknown variable in '{word}'.")
            : word;
    }
}
