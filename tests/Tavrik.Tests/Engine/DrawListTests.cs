/*
 * Records small frames into a DrawList and checks its signature, the index where a frame first
 * differs from an earlier one, and the calls a replayed range sends on. Frame and Covered issue
 * the draws, and Journal turns a replay into lines of text that can be compared. The hashes copied
 * into `shown` are the baseline that later recordings are measured against, so a test copies them
 * before it records again. The expected indices are positions in the order of the draw calls.
 */
using Tavrik.Engine;
using Tavrik.Engine.Hosts;
using Tavrik.Engine.UI;

namespace Tavrik.Tests.Engine;

public class DrawListTests
{
    private static readonly Sprite Picture = new("p", 10, 10);

    // A frame: a clip round everything, the ground, a picture whose x moves, a text.
    private static void Frame(IRenderer r, float x, string text)
    {
        // The five calls take indices 0 to 4: push, ground, picture, text, pop. The numbers
        // expected in the tests rest on this order, so a call added or moved here shifts them.
        r.PushClip(new Rect(0, 0, 100, 100));
        r.DrawQuad(null, Affine.Identity, new Rect(0, 0, 100, 100), new Rect(0, 0, 1, 1), Color.Black);
        r.DrawQuad(Picture, Affine.Identity, new Rect(x, 0, 10, 10), new Rect(0, 0, 10, 10), Color.White);
        r.DrawText(text, FontStyle.Bold, 20, Affine.Identity, new Vector2(5, 5), Color.White);
        r.PopClip();
    }

    /// <summary>
    /// Writes down a replay with just the values the tests look at. A quad without a sprite has an
    /// empty name, which is why the ground reads "quad  0" with two spaces.
    /// </summary>
    private sealed class Journal : IRenderer
    {
        public readonly List<string> Calls = new();
        public void DrawQuad(Sprite? sprite, in Affine world, Rect dest, Rect source, Color color) => Calls.Add($"quad {sprite?.Name} {dest.X}");
        public void DrawRadial(Sprite? sprite, in Affine world, Rect dest, float fill, bool clockwise, Color color) => Calls.Add("radial");
        public void DrawText(string text, FontStyle style, float size, in Affine world, Vector2 position, Color color) => Calls.Add($"text {text}");
        public void PushClip(Rect screenRect) => Calls.Add($"push {screenRect.Width}");
        public void PopClip() => Calls.Add("pop");
    }

    [Fact]
    public void The_unchanged_front_of_a_frame_is_found_and_the_rest_replays_inside_its_clips()
    {
        var list = new DrawList();
        list.Record(1, r => Frame(r, 10, "00"));
        var shown = new List<int>();
        list.CopyHashesTo(shown);
        var signature = list.Signature;

        list.Record(1, r => Frame(r, 10, "00"));
        Assert.Equal(signature, list.Signature);
        // Five is also the number of calls in the frame: an index one past the last means that no
        // call differs.
        Assert.Equal(5, list.FirstDifference(shown));
        // The draws are the same as before, so the changed signature can come only from the first
        // argument.
        list.Record(2, r => Frame(r, 10, "00")); // another window size
        Assert.NotEqual(signature, list.Signature);

        list.Record(1, r => Frame(r, 12, "00"));
        Assert.NotEqual(signature, list.Signature);
        // The picture's x went from 10 to 12. Calls 0 and 1 still match their hashes, so the first
        // difference is at index 2.
        Assert.Equal(2, list.FirstDifference(shown));

        var journal = new Journal();
        // The range starts after the push at index 0, yet the picture and text belong inside that
        // clip. The replay therefore issues the push again before call 2.
        list.Replay(journal, 2, list.Count);
        Assert.Equal(["push 100", "quad p 12", "text 00", "pop"], journal.Calls);
        journal.Calls.Clear();
        // The end is exclusive, so calls 0 and 1 are replayed and the recorded pop at index 4 is
        // not reached. The replay adds a pop of its own to leave the clips balanced.
        list.Replay(journal, 0, 2);
        Assert.Equal(["push 100", "quad  0", "pop"], journal.Calls);
    }

    // Under a popup: a moving picture and a text beneath, then the popup's layer with its own picture.
    private static void Covered(IRenderer r, DrawList list, float beneathX, string beneathText, float popupX, bool popupUp = true)
    {
        // Takes the list as well as the renderer because CoverBeneath is called on the list in the
        // middle of recording: the five calls of Frame fall beneath the cover, and the popup's
        // picture follows as call 5.
        Frame(r, beneathX, beneathText);
        if (!popupUp) return;
        list.CoverBeneath();
        r.DrawQuad(Picture, Affine.Identity, new Rect(popupX, 50, 10, 10), new Rect(0, 0, 10, 10), Color.White);
    }

    [Fact]
    public void Beneath_a_covering_layer_only_what_is_drawn_counts_not_where()
    {
        var list = new DrawList();
        list.Record(1, r => Covered(r, list, 10, "00", 40));
        Assert.Equal(5, list.CoveredFrom);
        var shown = new List<int>();
        list.CopyHashesTo(shown);
        var signature = list.Signature;

        // The picture beneath moved: the frame is the same, all of it.
        list.Record(1, r => Covered(r, list, 14, "00", 40));
        Assert.Equal(signature, list.Signature);
        // Six calls were recorded, so 6 means no difference, although the picture at index 2 moved
        // from 10 to 14.
        Assert.Equal(6, list.FirstDifference(shown));

        // The popup's own picture moved: only it differs.
        list.Record(1, r => Covered(r, list, 14, "00", 44));
        Assert.NotEqual(signature, list.Signature);
        Assert.Equal(5, list.FirstDifference(shown));

        // A new text beneath (a change of language, say) is drawn again.
        list.Record(1, r => Covered(r, list, 10, "01", 40));
        // The text is call 3 and lies beneath the cover, but its content went from "00" to "01",
        // and content still counts there.
        Assert.Equal(3, list.FirstDifference(shown));

        // With the popup gone, a move beneath counts again.
        list.Record(1, r => Covered(r, list, 10, "00", 40, popupUp: false));
        Assert.Equal(-1, list.CoveredFrom);
        // Takes a new baseline without a cover, so that the next comparison is between two
        // uncovered frames and the move from 10 to 14 shows at index 2.
        list.CopyHashesTo(shown);
        list.Record(1, r => Covered(r, list, 14, "00", 40, popupUp: false));
        Assert.Equal(2, list.FirstDifference(shown));
    }
}
