namespace Game.Screens.Store.Gacha;

/// <summary>Which view of the result page shows.</summary>
public enum ResultView { Opening, Encounter, Cards }

/// <summary>What a tap on the result page does.</summary>
public enum ResultTap { None, EndOpening, CutEncounter, NextEncounter, Leave }

/// <summary>
/// The result page's tap rules: a tap during the opening flourish ends it at once; an encounter can be cut short only after its flash, the next one (or the cards) comes
/// only once the page lets the player move on, the cards are left by a tap once they are all out, and nothing
/// answers after the page began to leave.
/// </summary>
public sealed class GachaResultTaps
{
    public const float FlashDuration = 0.3f, NameTagWait = 0.5f, BlockerDelay = 0.3f;
    /// <summary>A card grows in this long; the next of its row follows after the gap; the second row starts a little later.</summary>
    public const float CardGrow = 0.1f, CardGap = 0.2f, RowOffset = 0.1f, CardsSettle = 0.2f;

    public ResultView View { get; set; } = ResultView.Opening;
    /// <summary>The encounter's flash is over.</summary>
    public bool canSkip { get; set; }
    /// <summary>The encounter reached its end (or was cut short) once.</summary>
    public bool encounterFinished { get; set; }
    /// <summary>A tap may move on.</summary>
    public bool canProcess { get; set; }
    public bool pageOut { get; set; }
    /// <summary>A tap asked the opening flourish to end.</summary>
    public bool openingCut { get; set; }

    public ResultTap OnTap(bool hasFigure)
    {
        if (pageOut) return ResultTap.None;
        return View switch
        {
            ResultView.Opening when !openingCut => ResultTap.EndOpening,
            ResultView.Encounter when !encounterFinished && hasFigure && canSkip => ResultTap.CutEncounter,
            ResultView.Encounter when canProcess => ResultTap.NextEncounter,
            ResultView.Cards when canProcess => ResultTap.Leave,
            _ => ResultTap.None,
        };
    }

    /// <summary>A new encounter starts: no skip before its flash, no moving on before it ends.</summary>
    public void BeginEncounter()
    {
        View = ResultView.Encounter;
        canSkip = false;
        encounterFinished = false;
        canProcess = false;
    }

    /// <summary>Marks the encounter finished; false when it already was (it finishes once).</summary>
    public bool FinishEncounter()
    {
        if (encounterFinished) return false;
        encounterFinished = true;
        return true;
    }

    /// <summary>
    /// When each card of two rows starts to grow, in seconds after the reveal starts, and when taps are taken: the rows
    /// reveal alternately, a gap after each card, the second row <see cref="RowOffset"/> later; taps once the second row
    /// is done and the cards settled.
    /// </summary>
    public static (float[] top, float[] bottom, float taps) RevealTimes(int topCount, int bottomCount)
    {
        var top = Enumerable.Range(0, topCount).Select(i => i * CardGap).ToArray();
        var bottom = Enumerable.Range(0, bottomCount).Select(i => RowOffset + i * CardGap).ToArray();
        return (top, bottom, RowOffset + bottomCount * CardGap + CardsSettle);
    }
}
