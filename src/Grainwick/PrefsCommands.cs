/*
 * Lists, reads and writes stored values for the command line, working on the store of an already
 * open session. Get and Set check the key first and return the usage code when it is refused; Dump
 * prints the entries as they are. Set succeeds only after a flush that leaves nothing pending.
 * None of the commands closes the session, which stays with the caller.
 */
using System.Globalization;
using Grainwick.Platform.Storage;

namespace Grainwick;

/// <summary>prefs dump | get KEY | set KEY VALUE [--float]: the saved progress from the command line.</summary>
internal static class PrefsCommands
{
    public static int Dump(GameSession session, TextWriter output)
    {
        foreach (var (key, value) in session.Store.Entries())
        {
            output.WriteLine($"{key}={value}");
        }

        return ExitCodes.Ok;
    }

    public static int Get(GameSession session, string key, TextWriter output, TextWriter error)
    {
        if (!CheckKey(key, error))
        {
            return ExitCodes.Usage;
        }

        // Searching the entries keeps the stored type for printing. The pair is a struct, so no
        // match gives a default pair whose Key is null.
        var entry = session.Store.Entries().FirstOrDefault(kv => kv.Key == key);
        if (entry.Key is null)
        {
            // A missing key reads 0, as it does for the game.
            error.WriteLine($"grainwick: \"{key}\" is not stored; it reads 0.");
            output.WriteLine("0");
            return ExitCodes.Ok;
        }

        output.WriteLine(entry.Value.ToString());
        return ExitCodes.Ok;
    }

    public static int Set(GameSession session, string key, string text, bool asFloat, TextWriter error)
    {
        if (!CheckKey(key, error))
        {
            return ExitCodes.Usage;
        }

        if (asFloat)
        {
            // Text such as 1e39 parses to infinity and NaN parses too, so the finite check is
            // needed as well.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            {
                error.WriteLine($"grainwick: \"{text}\" is not a finite float (write it like 0.5 or -2e3).");
                return ExitCodes.Usage;
            }

            session.Store.SetFloat(key, f);
        }
        else
        {
            // Only a leading sign is allowed: "-5" passes, while "1.0", " 5" and 2147483648
            // (overflow) are refused.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i))
            {
                error.WriteLine($"grainwick: \"{text}\" is not a 32-bit integer (add --float for a float value).");
                return ExitCodes.Usage;
            }

            session.Store.SetInt(key, i);
        }

        if (session.Store is not SqliteStore)
        {
            error.WriteLine("grainwick: the progress file cannot be written, so nothing was saved.");
            return ExitCodes.Failure;
        }

        session.Store.Flush();
        // Flush returns no result, so writes still pending afterwards are the sign of failure.
        if (session.Store is MemoryStore { PendingCount: > 0 })
        {
            error.WriteLine("grainwick: saving the value failed (see the log line above).");
            return ExitCodes.Failure;
        }

        return ExitCodes.Ok;
    }

    private static bool CheckKey(string key, TextWriter error)
    {
        if (string.IsNullOrWhiteSpace(key))
        {
            error.WriteLine("grainwick: the key must not be empty.");
            return false;
        }

        // Dump prints one key=value line per entry, which a newline or '=' inside a key would make
        // ambiguous.
        if (key.Any(char.IsControl) || key.Contains('=', StringComparison.Ordinal))
        {
            error.WriteLine($"grainwick: the key \"{key}\" holds a control character or '='.");
            return false;
        }

        return true;
    }
}
