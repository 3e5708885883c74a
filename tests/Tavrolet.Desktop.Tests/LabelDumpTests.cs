using Tavrolet.Desktop.Hosting;
using Tavrolet.Testing;
using Tavrolet.Engine;

namespace Tavrolet.Desktop.Tests;

public sealed class LabelDumpTests
{
    [Fact]
    public void Every_label_is_written_with_its_visibility_and_text_that_reads_back_unchanged()
    {
        var services = new EngineServices { Log = new MemoryLog(), TimeSource = new ManualTimeSource() };
        var scene = new Scene(services)
        {
            Builder = s =>
            {
                var screen = s.Create("Screen");
                s.Create("Title", screen).AddComponent<Text>().text = "Рівні";
                var panel = s.Create("Panel", screen);
                s.Create("Note", panel).AddComponent<Text>().text = "two\tcells\nand a \\ line\r";
                panel.SetActive(false);
            },
        };
        scene.Load();
        var path = Path.Combine(Path.GetTempPath(), $"labels-{Guid.NewGuid():N}.tsv");
        try
        {
            LabelDump.Write(scene, path);
            Assert.Equal(2, File.ReadAllLines(path).Length);
            var labels = LabelDumpFile.Load(path);
            Assert.Equal(new LabelDumpFile.Label("Title", true, "Рівні"), labels["Title"]);
            Assert.Equal(new LabelDumpFile.Label("Note", false, "two\tcells\nand a \\ line\r"), labels["Note"]);
        }
        finally { File.Delete(path); }
    }
}
