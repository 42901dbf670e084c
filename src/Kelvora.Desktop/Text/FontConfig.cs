using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Text;

/// <summary>
/// The few fontconfig calls the text needs, straight from libfontconfig: the installed faces in
/// order of likeness to a pattern, each with the characters it has. The lists and their
/// character sets are kept for the life of the process, so the sets stay valid.
/// </summary>
internal static unsafe class FontConfig
{
    private const string Library = "libfontconfig.so.1";

    /// <summary>One installed face: its file, its index in the file, and its character set.</summary>
    public readonly record struct Face(string File, int Index, nint CharSet)
    {
        public bool Has(int codepoint) => FcCharSetHasChar(CharSet, (uint)codepoint) != 0;
    }

    private static readonly object Gate = new();
    private static nint _config;
    private static bool _tried;

    /// <summary>
    /// Every installed face, most like <paramref name="pattern"/> (a fontconfig pattern such as
    /// "DejaVu Sans:bold") first; empty when fontconfig cannot be loaded, with the reason.
    /// </summary>
    public static IReadOnlyList<Face> Sorted(string pattern, out string? problem)
    {
        lock (Gate)
        {
            problem = null;
            try
            {
                if (!_tried)
                {
                    _tried = true;
                    _config = FcInitLoadConfigAndFonts();
                }
                if (_config == 0)
                {
                    problem = "fontconfig found no configuration";
                    return [];
                }
                return Sort(pattern);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                problem = $"{Library} cannot be loaded ({e.Message})";
                return [];
            }
        }
    }

    private static List<Face> Sort(string pattern)
    {
        var name = Marshal.StringToCoTaskMemUTF8(pattern);
        try
        {
            var query = FcNameParse(name);
            if (query == 0) return [];
            FcConfigSubstitute(_config, query, MatchPattern);
            FcDefaultSubstitute(query);
            var set = (FontSet*)FcFontSort(_config, query, 0, 0, out _);
            FcPatternDestroy(query);
            var faces = new List<Face>();
            if (set == null) return faces;
            for (int i = 0; i < set->Count; i++)
            {
                var font = set->Fonts[i];
                if (FcPatternGetString(font, FileKey, 0, out var file) != ResultMatch) continue;
                if (FcPatternGetCharSet(font, CharSetKey, 0, out var charset) != ResultMatch) continue;
                int index = FcPatternGetInteger(font, IndexKey, 0, out var ix) == ResultMatch ? ix : 0;
                faces.Add(new Face(Marshal.PtrToStringUTF8(file) ?? "", index, charset));
            }
            // The set is not destroyed: the faces' character sets live in it.
            return faces;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct FontSet
    {
        public int Count;
        public int Size;
        public nint* Fonts;
    }

    private const int MatchPattern = 0;
    private const int ResultMatch = 0;
    private static readonly nint FileKey = Marshal.StringToCoTaskMemUTF8("file");
    private static readonly nint CharSetKey = Marshal.StringToCoTaskMemUTF8("charset");
    private static readonly nint IndexKey = Marshal.StringToCoTaskMemUTF8("index");

    [DllImport(Library)] private static extern nint FcInitLoadConfigAndFonts();
    [DllImport(Library)] private static extern nint FcNameParse(nint name);
    [DllImport(Library)] private static extern int FcConfigSubstitute(nint config, nint pattern, int kind);
    [DllImport(Library)] private static extern void FcDefaultSubstitute(nint pattern);
    [DllImport(Library)] private static extern nint FcFontSort(nint config, nint pattern, int trim, nint charsets, out int result);
    [DllImport(Library)] private static extern void FcPatternDestroy(nint pattern);
    [DllImport(Library)] private static extern int FcPatternGetString(nint pattern, nint key, int n, out nint value);
    [DllImport(Library)] private static extern int FcPatternGetCharSet(nint pattern, nint key, int n, out nint value);
    [DllImport(Library)] private static extern int FcPatternGetInteger(nint pattern, nint key, int n, out int value);
    [DllImport(Library)] private static extern int FcCharSetHasChar(nint charset, uint codepoint);
}
