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
    public void A_button_or_field_is_written_with_whether_a_click_at_its_centre_would_reach_it()
    {
        var services = new EngineServices { Log = new MemoryLog(), TimeSource = new ManualTimeSource() };
        Button waiting = null!;
        GameObject cover = null!;
        var scene = new Scene(services)
        {
            Builder = s =>
            {
                var screen = s.Create("Screen", null, default, new(720, 1280));
                waiting = s.Create("Button_Waiting", screen, new(0, 300, 0), new(200, 80)).AddComponent<Button>();
                s.Create("Button_Ready", screen, new(0, 0, 0), new(200, 80)).AddComponent<Button>();
                s.Create("InputField_Name", screen, new(0, -300, 0), new(400, 80)).AddComponent<InputField>();
                // A loading panel over the field, as one covers the game screen while a level loads.
                cover = s.Create("Panel_Loading", screen, new(0, -300, 0), new(720, 300));
                cover.AddComponent<Image>().raycastTarget = true;
            },
        };
        scene.Load();
        var path = Path.Combine(Path.GetTempPath(), $"labels-{Guid.NewGuid():N}.tsv");
        try
        {
            waiting.interactable = false;
            LabelDump.Write(scene, path);
            var labels = LabelDumpFile.Load(path);
            Assert.Equal(new LabelDumpFile.Label("Button_Waiting", true, "", Clickable: false), labels["Button_Waiting"]);
            Assert.Equal(new LabelDumpFile.Label("Button_Ready", true, "", Clickable: true), labels["Button_Ready"]);
            Assert.Equal(new LabelDumpFile.Label("InputField_Name", true, "", Clickable: false), labels["InputField_Name"]);

            waiting.interactable = true;
            cover.SetActive(false);
            LabelDump.Write(scene, path);
            labels = LabelDumpFile.Load(path);
            Assert.True(labels["Button_Waiting"].Clickable, "enabled again");
            Assert.True(labels["InputField_Name"].Clickable, "uncovered");
        }
        finally { File.Delete(path); }
    }
}
