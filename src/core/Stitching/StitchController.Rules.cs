/*
 * Applies proposed cell changes to the player's progress and keeps the counts, mistakes and
 * completion in step. ApplyBooster expands the proposals into buffers.Changes by the armed
 * booster, and ProcessDrawnPixels then accepts or refuses each change, writes the progress cells
 * and adjusts the colour state or the mistake list. The batch ends with the refreshed percentage,
 * the change events and CheckProgress, in that order. CurrentData and CurrentProgress must be set
 * before a batch starts, and the counts live in _live and _correctPixels.
 */
using System.Runtime.InteropServices;
using Vostrel.Stitch.Core.Boosters;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Stitching;

// The booster dispatch, the change rules, the colour counts and the mistakes.
public sealed partial class StitchController
{
    /// <summary>Raises <see cref="OnGameComplete"/> the first time every cell of the game is correct.</summary>
    public void CheckProgress()
    {
        // Before the count both totals read 0, which is not a finished pattern.
        if (!taskCompleted || _completionRaised || PixelsToDraw != CorrectPixels)
        {
            return;
        }

        // Set before the event, so a listener that leads back here cannot raise it twice. Only
        // SetData resets it: unpicking a stitch and finishing again stays silent.
        _completionRaised = true;
        OnGameComplete?.Invoke();
    }

    /// <summary>Re-reads whether the current colour of the current pattern is protected by a shield.</summary>
    public void UpdateColorSafe()
    {
        var colour = CurrentColorId;
        // Stays false for the eraser (-1), without player data, and when no entry carries this
        // pattern's id.
        var safe = false;
        if (colour != -1 && _playerData?.ScriptData is { } scriptData)
        {
            var patternId = CurrentPatternId;
            foreach (var extra in scriptData.patternExtraList)
            {
                if (extra.id == patternId)
                {
                    safe = extra.colorsDefended.Contains(colour);
                    break;
                }
            }
        }

        _colorSafe = safe;
        // Raised on each call, even when the answer has not changed.
        colorSafe?.Invoke(colour, safe);
    }

    // Turns proposed changes into the changes the rules see, by the armed booster.
    private void ApplyBooster(ReadOnlySpan<PixelData> proposed, ChangeBuffers buffers)
    {
        var data = CurrentData!;
        var changes = buffers.Changes;
        changes.Clear();
        BatchBooster = CurrentBooster;
        switch (CurrentBooster)
        {
            case BoosterType.None:
                foreach (var change in proposed)
                {
                    // The unsigned cast turns a negative id into a huge number, so one comparison
                    // rejects both ends of the range.
                    if ((uint)change.Id < (uint)data.Pixels.Length)
                    {
                        changes.Add(At(data, change.Id, change.ColorId));
                    }
                }

                break;
            case BoosterType.Bombs:
                foreach (var change in proposed)
                {
                    if ((uint)change.Id >= (uint)data.Pixels.Length)
                    {
                        continue;
                    }

                    // A bomb on a stitched cell is not fired at all.
                    if (CurrentProgress!.pixels[change.Id] != -1)
                    {
                        // Leaves before ProcessDrawnPixels, so discs already added for earlier
                        // proposals are dropped too and no event is raised.
                        return;
                    }

                    AddDisc(data, change.Id, changes);
                }

                break;
            case BoosterType.Cheat:
                if (proposed.Length > 0)
                {
                    AddAllButFirst(data, changes);
                }

                break;
            default:
                // Shields, cleaners and tips act through their own calls, never through a tap.
                break;
        }

        ProcessDrawnPixels(buffers);
    }

    /// <summary>
    /// Proposes each cell of the disc in its own pattern colour, so a bomb adds no mistakes. Size
    /// 12 gives half 6 and a limit of 36: offset (6, 0) is inside, (6, 1) at 37 is outside, and the
    /// middle row is 13 cells wide.
    /// </summary>
    private void AddDisc(PatternData data, int centre, List<PixelData> changes)
    {
        var width = data.Width;
        var height = data.Height;
        var cx = centre % width;
        var cy = centre / width;
        var size = BombBosterSize;
        var half = size / 2;
        var radiusSquared = size * (double)size / 4;
        var colours = TotalColors;
        var cells = data.Pixels;
        for (var dy = -half; dy <= half; dy++)
        {
            var y = cy + dy;
            if ((uint)y >= (uint)height)
            {
                continue;
            }

            for (var dx = -half; dx <= half; dx++)
            {
                var x = cx + dx;
                if ((uint)x >= (uint)width || dx * dx + dy * dy > radiusSquared)
                {
                    continue;
                }

                var index = x + y * width;
                var colour = cells[index];
                if ((uint)colour < (uint)colours)
                {
                    changes.Add(new PixelData(index, new CellPosition(x, y), colour));
                }
            }
        }
    }

    private void AddAllButFirst(PatternData data, List<PixelData> changes)
    {
        var cells = data.Pixels;
        var colours = TotalColors;
        var skipped = false;
        for (var index = 0; index < cells.Length; index++)
        {
            var colour = cells[index];
            if ((uint)colour >= (uint)colours)
            {
                continue;
            }

            if (!skipped)
            {
                // The first cell with a palette colour, in row order, is left for the player to
                // stitch.
                skipped = true;
                continue;
            }

            changes.Add(At(data, index, colour));
        }
    }

    private static PixelData At(PatternData data, int index, int colour) =>
        new(index, new CellPosition(index % data.Width, index / data.Width), colour);

    // Applies buffers.Changes in order and reports what was accepted.
    private void ProcessDrawnPixels(ChangeBuffers buffers)
    {
        var pattern = CurrentData!.Pixels;
        var progress = CurrentProgress!.pixels;
        var colours = TotalColors;
        var accepted = buffers.Accepted;
        var removed = buffers.Removed;
        accepted.Clear();
        removed.Clear();
        // The span points into the list's own array, so nothing may be added to buffers.Changes
        // while the loop runs.
        var changes = CollectionsMarshal.AsSpan(buffers.Changes);
        for (var k = 0; k < changes.Length; k++)
        {
            ref var change = ref changes[k];
            var cell = change.Id;
            if ((uint)cell >= (uint)progress.Length)
            {
                continue;
            }

            var colour = change.ColorId;
            // Read afresh for each change, so a cell listed twice in one batch is judged the
            // second time by what the first change left there.
            var stitched = progress[cell];
            var target = pattern[cell];
            if (stitched == colour || (uint)target >= (uint)colours)
            {
                continue;
            }

            // A shield or easy mode refuses wrong colours but lets the eraser through. This comes
            // before the overdraw rule, so a wrong colour cannot take a stitch away either.
            if (colour != target && colour != -1 && (_colorSafe || EasyMode))
            {
                continue;
            }

            if (stitched != -1 && colour != -1 && !_allowOverDraw)
            {
                continue;
            }

            // Touching a stitched cell takes its stitch away; it is never replaced in one go.
            if (stitched != -1)
            {
                colour = -1;
                // Written back so that listeners of OnCellDrawn receive -1, while the removed list
                // below keeps the old colour.
                change.ColorId = -1;
            }

            progress[cell] = colour;
            if (colour == -1)
            {
                // The cell held a stitch here, because erasing an empty cell was skipped above as
                // no change. A right stitch lowers the counts; a wrong one only leaves the mistake
                // list.
                if (stitched == target)
                {
                    _correctPixels--;
                    ColorAmountUpdated(target, -1);
                }
                else
                {
                    WrongOneCleared(cell);
                }

                accepted.Add(change);
                removed.Add(new PixelData(cell, change.MapPosition, stitched));
            }
            else
            {
                if (colour == target)
                {
                    _correctPixels++;
                    ColorAmountUpdated(target, 1);
                }
                else
                {
                    WrongOneDrawn(change);
                }

                accepted.Add(change);
            }
        }

        // The field moved with each cell; assigning the property once refreshes the percentage and
        // label for the whole batch, before listeners are told.
        CorrectPixels = _correctPixels;
        if (accepted.Count > 0)
        {
            OnCellDrawn?.Invoke(accepted);
        }

        if (removed.Count > 0)
        {
            OnClearCell?.Invoke(removed);
        }

        CheckProgress();
    }

    /// <summary>
    /// Raises colorDone only when the colour crosses the line between unfinished and finished. With
    /// 3 cells to draw, going from 2 to 3 reports true, from 3 back to 2 reports false, and from 1
    /// to 2 nothing.
    /// </summary>
    private void ColorAmountUpdated(int colorId, int step)
    {
        var states = _live.States;
        if ((uint)colorId >= (uint)states.Length || states[colorId] is not { } state)
        {
            return;
        }

        state.CurrentDrawn += step;
        var done = state.CurrentDrawn >= state.PixelsToDraw;
        if (done == state.Done)
        {
            return;
        }

        // Stored before the event and the colour selection, so both find the new state.
        state.Done = done;
        colorDone?.Invoke(colorId, done);
        if (done && colorId == CurrentColorId)
        {
            SetCurrentColor(colorId);
        }
    }

    private void WrongOneDrawn(PixelData change)
    {
        var mistakes = _live.Mistakes;
        // Removing first keeps a cell in the list once, with its latest colour, as the newest
        // mistake.
        mistakes.Remove(change.Id);
        _sounds?.PlayFx(mistakeSound);
        mistakes.Append(change.Id, change.ColorId);
        OnWrongCell?.Invoke(mistakes.Newest);
    }

    private void WrongOneCleared(int cell)
    {
        var mistakes = _live.Mistakes;
        mistakes.Remove(cell);
        // Reports the newest mistake still left, not the one just cleared; null means none remain.
        OnWrongCell?.Invoke(mistakes.Newest);
    }
}
