using Ostrel.Engine.UI;

namespace Ostrel.Engine.Tests.UI;

/// <summary>A label's text written from a span reads back as the same text, and rewriting it costs nothing once the buffer fits.</summary>
[Collection(ProcessWideState.Name)]
public sealed class LabelTextTests
{
    [Fact]
    public void Span_text_reads_back_as_written_and_a_string_given_later_replaces_it()
    {
        var label = new Label { Text = "PLAY" };
        Assert.True(label.HasTextString);

        label.SetText("1024");
        Assert.False(label.HasTextString);
        Assert.Equal("1024", label.TextSpan.ToString());
        Assert.Equal("1024", label.Text);

        // Shorter text after longer: nothing of the old one shows.
        label.SetText("8");
        Assert.Equal("8", label.Text);

        label.Text = "RETRY";
        Assert.Equal("RETRY", label.TextSpan.ToString());
    }

    [Fact]
    public void Rewriting_a_count_up_allocates_nothing_once_its_buffer_fits()
    {
        var label = new Label();
        Span<char> digits = stackalloc char[11];
        label.SetText("100000");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var value = 0; value < 2000; value++)
        {
            value.TryFormat(digits, out var written);
            label.SetText(digits[..written]);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal("1999", label.TextSpan.ToString());
    }
}
