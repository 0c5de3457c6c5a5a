using System.Runtime.InteropServices;

namespace GutRush.Engine.Services;

/// <summary>
/// The player's language as the operating system names it ("de-DE", "zh_TW", "" when it says none),
/// read without the culture data: the package runs with invariant globalization, where
/// <see cref="System.Globalization.CultureInfo.CurrentUICulture"/> is always the invariant culture.
/// </summary>
public static partial class OsLanguage
{
    public static string Read()
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Windows();
            if (OperatingSystem.IsMacOS()) return Mac() is { Length: > 0 } mac ? mac : Posix(Environment.GetEnvironmentVariable);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // No such call on this system: the environment may still say.
        }
        return Posix(Environment.GetEnvironmentVariable);
    }

    /// <summary>
    /// The message language of a POSIX environment: the first of LC_ALL, LC_MESSAGES and LANG that is
    /// set, without its encoding and modifier ("de_DE.UTF-8@euro" is "de_DE"); "C" and "POSIX" name none.
    /// </summary>
    public static string Posix(Func<string, string?> environment)
    {
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var locale = value.Trim();
            int cut = locale.IndexOfAny(['.', '@']);
            if (cut >= 0) locale = locale[..cut];
            return locale is "C" or "POSIX" ? "" : locale;
        }
        return "";
    }

    /// <summary>The first name of a Windows multi-string list ("de-DE\0en-US\0\0").</summary>
    public static string FirstOfList(ReadOnlySpan<char> list)
    {
        int end = list.IndexOf('\0');
        return (end < 0 ? list : list[..end]).Trim().ToString();
    }

    private const uint MuiLanguageName = 0x8;

    private static unsafe string Windows()
    {
        uint count = 0, size = 0;
        if (GetUserPreferredUILanguages(MuiLanguageName, &count, null, &size) && size > 0 && size < 4096)
        {
            var buffer = new char[size];
            fixed (char* p = buffer)
            {
                if (GetUserPreferredUILanguages(MuiLanguageName, &count, p, &size) && FirstOfList(buffer) is { Length: > 0 } ui) return ui;
            }
        }
        var name = new char[85];
        fixed (char* p = name)
        {
            int n = GetUserDefaultLocaleName(p, name.Length);
            return n > 1 ? new string(p, 0, n - 1) : "";
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool GetUserPreferredUILanguages(uint flags, uint* count, char* buffer, uint* size);

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int GetUserDefaultLocaleName(char* buffer, int size);

    // The first of the user's preferred languages in System Settings ("de-DE", "zh-Hant-TW").
    private static unsafe string Mac()
    {
        nint list = CFLocaleCopyPreferredLanguages();
        if (list == 0) return "";
        try
        {
            if (CFArrayGetCount(list) < 1) return "";
            nint first = CFArrayGetValueAtIndex(list, 0);
            var buffer = stackalloc byte[128];
            return first != 0 && CFStringGetCString(first, buffer, 128, KCFStringEncodingUtf8)
                ? Marshal.PtrToStringUTF8((nint)buffer) ?? ""
                : "";
        }
        finally
        {
            CFRelease(list);
        }
    }

    private const uint KCFStringEncodingUtf8 = 0x08000100;
    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [LibraryImport(CoreFoundation)]
    private static partial nint CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(nint array);

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetValueAtIndex(nint array, nint index);

    [LibraryImport(CoreFoundation)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static unsafe partial bool CFStringGetCString(nint text, byte* buffer, nint size, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
