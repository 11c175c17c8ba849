using Engine.Ui;
using Game.Ui.Lists;

namespace Game.Screens.Guild.Auction;

/// <summary>How every auction list binds its records: cells it has are rebound, a list without cells is set up with six.</summary>
static class AuctionLists
{
    public const int VisibleCells = 6;

    public static void Bind<T>(UIScrollModule? list, UiTemplate? cell, IEnumerable<T> records, UIScrollModule.OnCellUpdate update, bool resetPosition)
    {
        if (list == null || cell == null) return;
        var data = records.Select(r => (object?)r).ToList();
        if (list.objectList.Count > 0) list.UpdateData(data, update, true, resetPosition);
        else list.SetData(VisibleCells, cell, data, update);
    }

    /// <summary>
    /// Shows the items of the bars in view again where they are: the refresh of the countdown and the bid pushes, whose
    /// records stay the same. Rebinding the whole list would walk every record from the top to the scroll position.
    /// </summary>
    public static void RebindBars(UIScrollModule list)
    {
        foreach (var cell in list.objectList)
            if (cell.Parent != list.objectPool && cell.GetComponent<AuctionItemBar>() is { data: { } item } bar) bar.Setup(item, bar._page);
    }

    /// <summary>The first bar of a list that asked for its item's bid records, its flag cleared; null when none asked.</summary>
    public static AuctionItemBar? TakeAskingBar(UIScrollModule? list)
    {
        var bar = list?.objectList.Select(n => n.GetComponent<AuctionItemBar>()).FirstOrDefault(b => b is { isClickingGetGuildRecord: true });
        if (bar != null) bar.isClickingGetGuildRecord = false;
        return bar;
    }
}
