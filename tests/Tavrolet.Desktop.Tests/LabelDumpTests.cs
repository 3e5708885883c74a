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

    [Fact]
    public void A_button_or_field_is_written_with_whether_it_takes_input_now()
    {
        var services = new EngineServices { Log = new MemoryLog(), TimeSource = new ManualTimeSource() };
        Button waiting = null!;
        var scene = new Scene(services)
        {
            Builder = s =>
            {
                var screen = s.Create("Screen");
                waiting = s.Create("Button_Waiting", screen).AddComponent<Button>();
                s.Create("Button_Ready", screen).AddComponent<Button>();
                s.Create("InputField_Name", screen).AddComponent<InputField>().interactable = false;
            },
        };
        scene.Load();
        var path = Path.Combine(Path.GetTempPath(), $"labels-{Guid.NewGuid():N}.tsv");
        try
        {
            waiting.interactable = false;
            LabelDump.Write(scene, path);
            var labels = LabelDumpFile.Load(path);
            Assert.Equal(new LabelDumpFile.Label("Button_Waiting", true, "", Enabled: false), labels["Button_Waiting"]);
            Assert.Equal(new LabelDumpFile.Label("Button_Ready", true, "", Enabled: true), labels["Button_Ready"]);
            Assert.False(labels["InputField_Name"].Enabled);

            waiting.interactable = true;
            LabelDump.Write(scene, path);
            Assert.True(LabelDumpFile.Load(path)["Button_Waiting"].Enabled);
        }
        finally { File.Delete(path); }
    }
}
