using System.Diagnostics;
using System.Text;

namespace Tovrin.Platform;

/// <summary>Hands an address that <see cref="OpenUrl"/> accepted to whatever opens it.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="address"/>, an absolute http, https or mailto address; false when it could not.</summary>
    bool Open(string address);
}

/// <summary>Opens addresses with the system opener (xdg-open by default), the address as the only argument of an
/// argument list: no shell ever sees it. The opener runs detached; a failure to start it is logged.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public string Command { get; set; } = "xdg-open";

    public bool Open(string address)
    {
        try
        {
            using var process = Process.Start(StartInfo(address));
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Could not start '{Command}' to open an address: {e.Message}");
            return false;
        }
    }

    internal ProcessStartInfo StartInfo(string address)
    {
        var info = new ProcessStartInfo(Command) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address);
        return info;
    }
}

/// <summary>An opener for tests: records each address and opens nothing.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string address)
    {
        opened.Add(address);
        return true;
    }
}

/// <summary>Opens addresses outside the app (the browser, the mail program). Only absolute http, https and mailto
/// addresses are opened, without blanks or control characters, as written (already percent-encoded); a mailto address
/// may carry the fields to, cc, bcc, subject and body only. Anything else is refused with a logged error. What a child or a file supplies never becomes another kind of address or a command
/// line.</summary>
public static class OpenUrl
{
    public const int MaxLength = 8192;

    static OpenUrl() => Statics.Register(() => Opener = resetOpener);

    /// <summary>What a reset of the statics goes back to: the system opener, or the headless host's recorder while
    /// one runs, so no reset during a test lets an address out.</summary>
    internal static IUrlOpener resetOpener = new SystemUrlOpener();

    /// <summary>Where accepted addresses go: the system opener unless replaced (tests record instead).</summary>
    public static IUrlOpener Opener { get; set; } = resetOpener;

    /// <summary>Opens the address when it is allowed; false when refused or the opener failed.</summary>
    public static bool Open(string? address)
    {
        if (!IsAllowed(address, out var reason))
        {
            Log.Error($"Refused to open an address: {reason}");
            return false;
        }
        try { return Opener.Open(address!); }
        catch (Exception e)
        {
            Log.Error($"Opening an address failed: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <see cref="Open"/> would hand the address on; otherwise why not.</summary>
    public static bool IsAllowed(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(address)) { reason = "the address is empty"; return false; }
        if (address.Length > MaxLength) { reason = $"the address is longer than {MaxLength} characters"; return false; }
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) { reason = "the address holds blanks or control characters"; return false; }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) { reason = "it is not an absolute address"; return false; }
        // The scheme as written, so a look-alike the parser would repair is not let through.
        int colon = address.IndexOf(':');
        var scheme = colon > 0 ? address[..colon] : "";
        bool web = scheme.Equals("http", StringComparison.OrdinalIgnoreCase) || scheme.Equals("https", StringComparison.OrdinalIgnoreCase);
        bool mail = scheme.Equals("mailto", StringComparison.OrdinalIgnoreCase);
        if ((!web && !mail) || !scheme.Equals(uri.Scheme, StringComparison.OrdinalIgnoreCase))
        {
            reason = $"the scheme '{Shorten(scheme)}' is not http, https or mailto";
            return false;
        }
        if (web && (string.IsNullOrEmpty(uri.Host) || !address.AsSpan(colon).StartsWith("://")))
        {
            reason = "a web address needs a host";
            return false;
        }
        if (mail && !MailFieldsAllowed(address, out var field))
        {
            reason = $"the mail field '{Shorten(field)}' is not to, cc, bcc, subject or body";
            return false;
        }
        return true;
    }

    private static readonly string[] MailFields = { "to", "cc", "bcc", "subject", "body" };

    /// <summary>A mailto address may carry only the header fields a message needs: a mail program that honours others
    /// (attachments) must not get them from content.</summary>
    private static bool MailFieldsAllowed(string address, out string field)
    {
        field = "";
        int q = address.IndexOf('?');
        if (q < 0) return true;
        foreach (var pair in address[(q + 1)..].Split('&'))
        {
            if (pair.Length == 0) continue;
            int eq = pair.IndexOf('=');
            string name;
            try { name = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]); }
            catch (UriFormatException) { field = pair; return false; }
            if (!MailFields.Contains(name, StringComparer.OrdinalIgnoreCase)) { field = name; return false; }
        }
        return true;
    }

    /// <summary>A mailto address with a subject and a body, both percent-encoded as UTF-8 (a blank is %20, never "+").</summary>
    public static string Mailto(string to, string? subject = null, string? body = null)
    {
        var sb = new StringBuilder("mailto:");
        sb.Append(EscapeMailbox(to ?? ""));
        char sep = '?';
        if (subject is not null) { sb.Append(sep).Append("subject=").Append(Escape(subject)); sep = '&'; }
        if (body is not null) sb.Append(sep).Append("body=").Append(Escape(body));
        return sb.ToString();
    }

    /// <summary>Percent-encodes a text for a query value: everything but letters, digits and "-._~" (RFC 3986); a
    /// blank becomes %20 and "+" becomes %2B.</summary>
    public static string Escape(string text) => Uri.EscapeDataString(text ?? "");

    /// <summary>Encodes an address list for the part after "mailto:", keeping "@" and "," readable.</summary>
    private static string EscapeMailbox(string to) => Escape(to).Replace("%40", "@").Replace("%2C", ",");

    private static string Shorten(string s) => s.Length <= 16 ? s : s[..16] + "…";
}
