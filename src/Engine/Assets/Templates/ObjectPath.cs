using System.Globalization;

namespace Bladebound.Engine;

/// <summary>
/// Paths of objects inside a template: child names joined by "/", relative to the template's root ("" is
/// the root itself). Siblings may share a name; "coin[2]" picks the third child named "coin".
/// </summary>
internal static class ObjectPath
{
    public static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    public static bool TryParseSegment(string segment, out string name, out int index)
    {
        index = 0;
        name = segment;
        int open = segment.LastIndexOf('[');
        if (open < 0 || !segment.EndsWith(']')) return true;
        name = segment[..open];
        return int.TryParse(segment.AsSpan(open + 1, segment.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out index);
    }

    public static string[] Split(string path)
        => path is "" or "." ? Array.Empty<string>() : path.Split('/', StringSplitOptions.RemoveEmptyEntries);
}
