using System.Collections;
using System.Globalization;
using Vostrel.Engine.Diagnostics;
using Vostrel.Engine.Jobs;
using Vostrel.Engine.Pictures;
using Vostrel.Stitch.Core.Records;

namespace Vostrel.Stitch.Core.Analysis;

public sealed partial class PatternTexture
{
    /// <summary>
    /// Analyses the pattern's picture (<paramref name="preview"/>, or its preview picture when null)
    /// into a new <see cref="PatternData"/>, saves it as the pattern's "Data" and hands it to
    /// <paramref name="response"/> a few frames later; null on failure. With <paramref name="repeat"/>
    /// a colour count other than asked for starts one more attempt with a freshly fetched picture.
    /// </summary>
    public void CreatePatternData(PatternMeta? meta, Action<PatternData?> response, Picture? preview, bool repeat)
    {
        ArgumentNullException.ThrowIfNull(response);
        // A picture that is only the preview is never what a pattern is made from.
        preview ??= GetPreview(meta, false) is { IsPreviewOnly: false } picture ? picture.Current : null;
        if (meta is null || preview is null)
        {
            LogDebug("no preview", LogType.Warning);
            // The caller is told on the next frame, like every other outcome, instead of waiting forever.
            _scheduler.Start(Respond(response, null), this);
            return;
        }

        _scheduler.Start(CalculatePatternData(meta, preview, response, repeat), this);
    }

    private static IEnumerator Respond(Action<PatternData?> response, PatternData? data)
    {
        yield return null;
        response(data);
    }

    private IEnumerator CalculatePatternData(PatternMeta meta, Picture picture, Action<PatternData?> response, bool repeat)
    {
        int width = meta.Width, height = meta.Height, asked = meta.ColorsAmount;
        if (asked == 0 || width < 1 || height < 1)
        {
            LogDebug("no texture", LogType.Log);
            response(null);
            yield break;
        }

        var job = Job.Schedule(() => PatternAnalysis.Run(picture, width, height, asked));
        yield return job.Handle;

        if (job.Exception is { } exception)
        {
            _appLog.Log($"pattern analysis failed: {exception}", LogType.Exception);
            response(null);
            yield break;
        }

        var result = job.Result;
        if (result.Status != QuantizeStatus.Ok)
        {
            ReportFailure(result);
            response(null);
            yield break;
        }

        var found = result.Colors.Length;
        if (found != asked)
        {
            var difference = Math.Abs((found - asked) / asked);
            _appLog.Log(string.Format(CultureInfo.InvariantCulture, "not the same amount of colors: {0} and {1}", found, asked), LogType.Log);
            if (repeat)
            {
                yield return null;
                yield return null;
                CreatePatternData(meta, response, null, false);
                yield break;
            }

            if (difference > 0)
            {
                response(null);
                yield break;
            }

            meta.ColorsAmount = found;
            _library.Save();
        }

        _appLog.Log("quantization finished", LogType.Log);
        yield return null;

        // The cells were numbered on the worker against the same colour list.
        var cells = result.Cells;
        _appLog.Log("writting", LogType.Log);
        yield return null;

        var data = new PatternData(cells, result.Colors, width, height);
        var saved = Save(meta.PatternId, data);
        yield return null;

        if (saved)
        {
            _appLog.Log("data saved", LogType.Log);
        }

        yield return null;
        response(data);
    }

    private bool Save(int patternId, PatternData data)
    {
        try
        {
            _store.SavePatternData(patternId, data);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The pattern can still be played; without a stored record it is analysed again next time.
            _appLog.Log($"pattern {patternId}: data not saved: {ex.Message}", LogType.Error);
            return false;
        }
    }

    private void ReportFailure(PatternAnalysisResult result)
    {
        switch (result.Status)
        {
            case QuantizeStatus.NoTexture:
                LogDebug("no texture", LogType.Log);
                break;
            case QuantizeStatus.SettingsError:
                LogDebug($"Quantization settings error: {result.Error}", LogType.Error);
                break;
            case QuantizeStatus.RemapError:
                LogDebug("Remapping error", LogType.Error);
                break;
            case QuantizeStatus.LibraryMissing:
                _appLog.Log("libimagequant is not installed (Debian package libimagequant0); patterns cannot be analysed", LogType.Error);
                break;
            default:
                // No image or no result from the quantizer: nothing to add.
                break;
        }
    }
}
