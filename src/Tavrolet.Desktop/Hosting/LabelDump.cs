using System.Text;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Hosting;

/// <summary>
/// Every text label of the scene as it reads now, for checks that must not depend on pixels:
/// one line per label in scene order, "NAME&lt;TAB&gt;shown|hidden&lt;TAB&gt;TEXT", with backslash, tab and
/// line breaks in the text written as \\, \t, \n and \r. Hidden labels are listed too, since a
/// counter can sit on a panel that is not on screen; their localised texts may be stale.
/// </summary>
public static class LabelDump
{
    public static string Format(Scene scene)
    {
        var output = new StringBuilder();
        foreach (var root in scene.Roots) Append(root, output);
        return output.ToString();
    }

    public static void Write(Scene scene, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllText(path, Format(scene), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    static void Append(GameObject o, StringBuilder output)
    {
        if (o.IsTemplate || o.IsDestroyed) return;
        if (o.GetComponent<Text>() is { } label)
        {
            output.Append(o.Name).Append('\t').Append(o.activeInHierarchy ? "shown" : "hidden").Append('\t');
            foreach (char c in label.text)
            {
                switch (c)
                {
                    case '\\': output.Append(@"\\"); break;
                    case '\t': output.Append(@"\t"); break;
                    case '\n': output.Append(@"\n"); break;
                    case '\r': output.Append(@"\r"); break;
                    default: output.Append(c); break;
                }
            }
            output.Append('\n');
        }
        foreach (var child in o.Children) Append(child, output);
    }
}
