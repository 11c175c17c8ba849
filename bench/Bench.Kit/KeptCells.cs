using Engine.Ui;
using Game.Ui.Lists;

namespace Bench.Kit;

/// <summary>Puts a list already filled on kept cell pictures, as <see cref="UIScrollModule.keepCellPictures"/> set before filling would.</summary>
public static class KeptCells
{
    public static void Keep(UIScrollModule list)
    {
        list.keepCellPictures = true;
        foreach (var cell in list.objectList)
            if (cell.GetComponent<BufferedContainer>() == null) cell.AddComponent<BufferedContainer>();
    }
}
