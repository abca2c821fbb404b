using CheckpointRush.Engine.UI;
using CheckpointRush.Game.Tests.TestSupport;
using CheckpointRush.Game.UI;
using CheckpointRush.Game.UI.Common;
using CheckpointRush.Game.UI.Gallery;

namespace CheckpointRush.Game.Tests.UI.Common;

/// <summary>The paging tool on the UI gallery's icon pager, swiped with the pointer.</summary>
public sealed class ScrollViewToolTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly List<int> _heard = new();

    public void Dispose() => _game.Dispose();

    /// <summary>The gallery's pager after its opening glide, set to <paramref name="items"/> pages at <paramref name="index"/>.</summary>
    private ScrollViewTool Pager(uint items = 5, int index = 0, int width = 540, int height = 960)
    {
        _game.Host.Resize(width, height);
        _game.Host.Runtime.Scenes.LoadNow("UIGallery");
        _game.Host.RunFor(3);
        var pager = ((UIGalleryPanel)UIMgr.Instance.CurrentUI!).m_IconPager!;
        Assert.False(pager.m_ShowMoveAni);
        pager.SetItemNum(items, index, false);
        pager.SetCurrentIndex(index, true);
        _game.Host.RunFor(0.3);
        pager.OnCurrentChange = _heard.Add;
        return pager;
    }

    /// <summary>A finger down on the pager's middle, moved through the given x offsets (window pixels), then lifted.</summary>
    private void Swipe(ScrollViewTool pager, params float[] path)
    {
        var at = UIConversions.WorldToScreenPoint(pager.Transform.Position);
        _game.Host.PointerDown(at.X, at.Y);
        _game.Host.Step();
        foreach (float dx in path)
        {
            _game.Host.PointerMove(at.X + dx, at.Y);
            _game.Host.Step();
        }
        _game.Host.PointerUp();
        _game.Host.Step();
    }

    [Theory]
    [InlineData(0, new[] { 40f, 120f }, 0)]          // right at the first page: stays
    [InlineData(4, new[] { -40f, -120f }, 4)]        // left at the last page: stays
    [InlineData(2, new[] { -40f, -120f }, 3)]        // left: one forward
    [InlineData(2, new[] { 40f, 250f, 400f }, 1)]    // right, however far: one back
    [InlineData(2, new[] { 40f, 0f }, 3)]            // out and back to where it began: one forward
    [InlineData(2, new[] { 15f }, 1)]                // just past the drag threshold to the right: one back
    public void A_swipe_moves_one_page_and_tells_the_owner_twice(int from, float[] path, int to)
    {
        var pager = Pager(index: from);

        Swipe(pager, path);

        Assert.Equal(to, pager.m_CurrentIndex);
        Assert.Equal([to, to], _heard);
        Assert.False(pager.m_OnDrag);
        _game.Host.RunFor(1.5);
        Assert.Equal(to / 4f, pager.Position, 3);
    }

    [Theory]
    [InlineData(5u, 2, 0.5f)]
    [InlineData(5u, 4, 1f)]
    [InlineData(2u, 1, 1f)]
    [InlineData(1u, 0, 0f)] // one page: nothing to divide by, it stays at the start
    public void The_target_position_is_the_index_over_the_last_index(uint items, int index, float target)
    {
        var pager = Pager(items, index);
        Assert.Equal(target, pager.m_Horizontal);
        Assert.Equal(target, pager.Position, 3);
    }

    [Fact]
    public void The_demonstration_glides_one_page_on_ends_within_the_margin_and_runs_its_completion_once()
    {
        var pager = Pager(index: 1);
        int done = 0;
        var gaps = new List<float>();

        // The target index is not used: the glide always goes one page on.
        pager.ShowMoveAni(0, 3f, () => done++);
        _game.Host.RunFor(0.15);
        Assert.False(pager.m_ShowMoveAni);
        _game.Host.RunFor(0.1);
        Assert.True(pager.m_ShowMoveAni);
        Assert.Equal(2, pager.m_CurrentIndex);
        Swipe(pager, -40f, -120f); // ignored while it glides
        Assert.Equal(2, pager.m_CurrentIndex);

        for (int frame = 0; frame < 600 && pager.m_ShowMoveAni; frame++)
        {
            gaps.Add(MathF.Abs(pager.Position - pager.m_Horizontal));
            _game.Host.Step();
        }

        Assert.False(pager.m_ShowMoveAni);
        Assert.All(gaps, g => Assert.True(g >= ScrollViewTool.ArrivedWithin, $"still gliding {g} from the target"));
        Assert.Equal(pager.m_Horizontal, pager.Position, 5);
        Assert.Equal(1, done);
        _game.Host.RunFor(0.5);
        Assert.Equal(1, done);
        Assert.Null(pager.OnMoveAniOver);
        Assert.Equal([2], _heard);
    }

    [Theory]
    [InlineData(540, 960, 56)]    // a phone: the canvas is the reference 1080 wide
    [InlineData(720, 1560, 56)]   // a taller phone: still 1080 wide
    [InlineData(768, 1024, 236)]  // a tablet: the canvas keeps the height, 1440 wide
    public void Sized_to_the_screen_the_margins_centre_a_page(int width, int height, int margin)
    {
        var pager = Pager(width: width, height: height);
        var list = pager.m_ScrollViewTool!;

        pager.SetItemNum(5, 0, true);

        Assert.Equal(968f, list.ItemSize);
        Assert.Equal(margin, list.PaddingStart);
        Assert.Equal(margin, list.PaddingEnd);
    }
}
