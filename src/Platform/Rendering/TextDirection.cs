namespace Platform.Rendering;

/// <summary>Which characters are written right to left: Hebrew, Arabic and the scripts and forms beside them.</summary>
public static class TextDirection
{
    public static bool IsRightToLeft(int c) =>
        c is (>= 0x0590 and <= 0x08FF) or (>= 0xFB1D and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) && c is not (>= 0x0660 and <= 0x0669);

    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c >= 0x0590 && IsRightToLeft(c))
            {
                return true;
            }
        }

        return false;
    }
}
