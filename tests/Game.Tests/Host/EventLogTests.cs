/*
 * Checks the event log, which writes one JSON object per line to a stream. EventLog is static, so
 * its open stream and its clock, Now, carry over between tests; the class therefore joins the
 * "World" collection, and each test that opens a log closes it in a finally block. Capture wraps
 * that order of open, write, close and read for the tests that look at the text.
 */
using System.Text;
using System.Text.Json;
using Engine.Store;
using RaptorRails.Core;
using RaptorRails.Host;

namespace Game.Tests.Host;

[Collection("World")]
public class EventLogTests
{
    private static string[] Capture(Action write)
    {
        var ms = new MemoryStream();
        EventLog.Open(ms, ownsStream: false);
        // The clock keeps its last value from earlier tests, and the expected lines begin at t 0.
        EventLog.Now = 0;
        try
        {
            write();
        }
        finally
        {
            EventLog.Close();
        }

        // Read only after Close, so lines still held in the buffer have reached the stream.
        return Encoding.UTF8.GetString(ms.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void EveryTypeIsOneJsonObjectALineWithTimeAndType()
    {
        string[] lines = Capture(() =>
        {
            EventLog.Run(42, true, "Gallery");
            // Set after the first event, so only the run line has t 0. The later ones show 1/60
            // rounded to four decimals, 0.0167.
            EventLog.Now = 1.0 / 60.0;
            EventLog.Scene("Gallery");
            EventLog.State(eGAME_STATE.InitialDelay, eGAME_STATE.GamePlay);
            EventLog.Menu(eMENU_STATE.Menu, eMENU_STATE.Settings);
            EventLog.Popup("None", "Pause");
            EventLog.Panel("PausePopUp", true);
            EventLog.Instruction("BrakeInstruction");
            EventLog.Warning("250XP");
            EventLog.Toast("Saved");
            EventLog.Sound("click");
            // The three kinds of store value come out as a bare number, a quoted text and null.
            EventLog.Store("CheckForSounds", StoreValue.Of(1));
            EventLog.Store("Quellor_Ins", StoreValue.Of("DONE"));
            EventLog.Store("Gone", StoreValue.None);
            EventLog.Button("Pause", "Resume");
            EventLog.Camera(e_CAMERA_MODE.DriverView);
            // The distance is rounded to two decimals, so 1234.567 is written as 1234.57.
            EventLog.Speed(12, 20, 0.5f, 1234.567f);
            EventLog.Complete(3, 250, 120);
            EventLog.Failed("crash");
            EventLog.Script(4, "tap", "Sound", "not on screen");
            EventLog.Exit(0, 180);
        });

        // Parsing each line also proves that it is valid JSON, since Parse throws otherwise.
        string[] types = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("type").GetString()!).ToArray();
        Assert.Equal(
            new[]
            {
                "run", "scene", "state", "menu", "popup", "panel", "instruction", "warning", "toast", "sound", "store", "store",
                "store", "button", "camera", "speed", "complete", "failed", "script", "exit",
            },
            types);
        Assert.Equal("{\"t\":0,\"type\":\"run\",\"seed\":42,\"headless\":true,\"scene\":\"Gallery\"}", lines[0]);
        Assert.Equal("{\"t\":0.0167,\"type\":\"state\",\"from\":\"InitialDelay\",\"to\":\"GamePlay\"}", lines[2]);
        Assert.Equal("{\"t\":0.0167,\"type\":\"store\",\"key\":\"CheckForSounds\",\"value\":1}", lines[10]);
        Assert.Equal("{\"t\":0.0167,\"type\":\"store\",\"key\":\"Quellor_Ins\",\"value\":\"DONE\"}", lines[11]);
        Assert.EndsWith("\"value\":null}", lines[12]);
        Assert.Equal("{\"t\":0.0167,\"type\":\"speed\",\"speed\":12,\"limit\":20,\"throttle\":0.5,\"distance\":1234.57}", lines[15]);
    }

    /// <summary>
    /// Quotes, backslashes and control characters are escaped, while letters beyond ASCII and emoji
    /// are written as they are.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a \"quote\" and \\ slash", "\"a \\\"quote\\\" and \\\\ slash\"")]
    [InlineData("tab\tnew\nline\u0001", "\"tab\\tnew\\nline\\u0001\"")]
    [InlineData("Füße 🦖", "\"Füße 🦖\"")]
    public void TextsAreEscapedSoEveryLineParses(string text, string json)
    {
        // Single fails if a line break in the text splits the event in two.
        string line = Capture(() => EventLog.Warning(text)).Single();
        Assert.Equal($"{{\"t\":0,\"type\":\"warning\",\"text\":{json}}}", line);
        Assert.Equal(text, JsonDocument.Parse(line).RootElement.GetProperty("text").GetString());
    }

    [Fact]
    public void LongTextsAndManyLinesSurviveTheBufferFlushes()
    {
        // The first part tests many small lines, this one a single text of 100,000 characters.
        string big = new('x', 100_000);
        string[] lines = Capture(() =>
        {
            for (int i = 0; i < 5000; i++)
            {
                EventLog.Sound("click");
            }

            EventLog.Toast(big);
        });

        Assert.Equal(5001, lines.Length);
        Assert.Equal(big, JsonDocument.Parse(lines[^1]).RootElement.GetProperty("text").GetString());
    }

    [Fact]
    public void WritingEventsAllocatesNothing()
    {
        // The 1 MiB capacity leaves about 190 bytes for each of the 5,500 events, so the stream
        // does not have to grow while allocations are counted.
        var ms = new MemoryStream(1 << 20);
        EventLog.Open(ms, ownsStream: false);
        try
        {
            // These rounds take the one-time costs of first use, which would otherwise be counted
            // below.
            for (int i = 0; i < 100; i++)
            {
                WriteSome(i);
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                WriteSome(i);
            }

            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Under 1,024 bytes for 5,000 events is less than a byte each, so even one small
            // object per event would fail.
            Assert.True(allocated < 1024, $"{allocated} bytes allocated for 5000 events");
        }
        finally
        {
            EventLog.Close();
        }

        // Five events a round, with constant texts and plain numbers, so that the caller itself
        // allocates nothing.
        static void WriteSome(int i)
        {
            EventLog.Now = i * (1.0 / 60.0);
            EventLog.State(eGAME_STATE.GamePlay, eGAME_STATE.Station);
            EventLog.Speed(i, 20, 0.25f, i * 3.5f);
            EventLog.Warning("Escaped");
            EventLog.Camera(e_CAMERA_MODE.DriverView);
            EventLog.Store("CoinsAvalaibleInGame", StoreValue.Of(i));
        }
    }

    [Fact]
    public void NothingIsWrittenWhenNoLogIsOpen()
    {
        // Closing with no log open must be harmless, and the warning after it is dropped without
        // an exception.
        EventLog.Close();
        EventLog.Warning("ignored");
        Assert.False(EventLog.IsOpen);
    }
}
