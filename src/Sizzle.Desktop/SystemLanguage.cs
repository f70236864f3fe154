using System.Runtime.InteropServices;
using Sizzle.FrontEnd.Words;

namespace Sizzle.Desktop;

/// <summary>
/// The language the player's system speaks. The game runs without the runtime's culture data (its interface
/// culture is always the invariant one), so the language a desktop is set to is asked of the system itself:
/// the locale variables first, as on Linux, then on Windows the user's interface language and on macOS the
/// first of the preferred languages. Any failure of those calls leaves the variables' answer (English when
/// they name nothing).
/// </summary>
internal static unsafe partial class SystemLanguage
{
    /// <summary>The longest locale name Windows gives, its terminating zero included.</summary>
    private const int LocaleNameMaxLength = 85;

    /// <summary>CoreFoundation's code for UTF-8.</summary>
    private const uint CoreFoundationUtf8 = 0x08000100;

    private const int MacLanguageBytes = 64;

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    public static Language Detect() => Languages.FromSystem(Environment.GetEnvironmentVariable, InterfaceLanguage());

    /// <summary>The desktop's interface language as a locale name ("de-DE"), or the runtime's interface culture's name.</summary>
    internal static string? InterfaceLanguage()
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return WindowsLanguage();
            }

            if (OperatingSystem.IsMacOS())
            {
                return MacLanguage();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return System.Globalization.CultureInfo.CurrentUICulture.Name;
    }

    private static string? WindowsLanguage()
    {
        char* name = stackalloc char[LocaleNameMaxLength];
        int length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, LocaleNameMaxLength, 0);
        // The length counts the terminating zero; none means the call failed.
        return length > 1 ? new string(name, 0, length - 1) : null;
    }

    private static string? MacLanguage()
    {
        nint languages = CFLocaleCopyPreferredLanguages();
        if (languages == 0)
        {
            return null;
        }

        try
        {
            if (CFArrayGetCount(languages) < 1)
            {
                return null;
            }

            byte* text = stackalloc byte[MacLanguageBytes];
            return CFStringGetCString(CFArrayGetValueAtIndex(languages, 0), text, MacLanguageBytes, CoreFoundationUtf8) != 0
                ? Marshal.PtrToStringUTF8((nint)text)
                : null;
        }
        finally
        {
            CFRelease(languages);
        }
    }

    [LibraryImport("kernel32.dll", EntryPoint = "GetUserDefaultUILanguage")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll", EntryPoint = "LCIDToLocaleName")]
    private static partial int LCIDToLocaleName(uint locale, char* name, int nameLength, uint flags);

    [LibraryImport(CoreFoundation, EntryPoint = "CFLocaleCopyPreferredLanguages")]
    private static partial nint CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation, EntryPoint = "CFArrayGetCount")]
    private static partial nint CFArrayGetCount(nint array);

    [LibraryImport(CoreFoundation, EntryPoint = "CFArrayGetValueAtIndex")]
    private static partial nint CFArrayGetValueAtIndex(nint array, nint index);

    [LibraryImport(CoreFoundation, EntryPoint = "CFStringGetCString")]
    private static partial byte CFStringGetCString(nint text, byte* buffer, nint bufferSize, uint encoding);

    [LibraryImport(CoreFoundation, EntryPoint = "CFRelease")]
    private static partial void CFRelease(nint value);
}
