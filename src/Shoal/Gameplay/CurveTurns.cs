using System.Globalization;
using Reef.Core;
using Reef.Mathematics;
using Reef.Tweening;

namespace Shoal;

// The view's turns along a curve and the direction fix ("p1,p2,p3": angles added when the fish swims left), as the
// path runtime builds them, for the preview that must turn a fish exactly as the game will.
internal static class CurveTurns
{
    /// <summary>The fix's angles; null for an empty fix. A part that is not a finite number throws a FormatException.</summary>
    public static float[]? ParseFix(string? autoFix)
    {
        if (string.IsNullOrEmpty(autoFix))
            return null;
        var parts = autoFix.Split(',');
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                throw new FormatException("autoFix part \"" + parts[i] + "\" of \"" + autoFix + "\" is not a number");
        }
        return values;
    }

    /// <summary>
    /// Applies the fix to segment <paramref name="j"/> (start <paramref name="s"/>, end <paramref name="e"/>) and inserts
    /// the view's turn at <paramref name="at"/> unless the rotation is locked; <paramref name="flipped"/> runs on over
    /// the segments of one build.
    /// </summary>
    public static void Segment(TweenSequence seq, Transform view, int j, FishingData s, FishingData e, float at,
        bool isLockRotation, float[]? fix, ref bool flipped)
    {
        var forced = j == 0;
        if (fix is not null && e.Rotation.x == 0f)
        {
            var fits = fix.Length is >= 1 and <= 3;
            float k;
            if (e.WayPoint.x - s.WayPoint.x > 0f)
            {
                k = flipped ? -1f : 0f;
            }
            else
            {
                if (j == 0 && fits)
                {
                    view.localRotation = Quaternion.Euler(Part(fix, 0), Part(fix, 1), Part(fix, 2));
                    AddParts(s.Rotation, fix, 1f);
                }
                forced = false;
                flipped = true;
                k = 1f;
            }
            if (fits)
                AddParts(e.Rotation, fix, k);
        }
        if (!isLockRotation && (forced || !e.Rotation.Compare(s.Rotation.ToVector3())))
            seq.Insert(at, Tweens.LocalRotateBy(view, e.Rotation.ToVector3(), s.Duration));
    }

    private static float Part(float[] parts, int index) => index < parts.Length ? parts[index] : 0f;

    private static void AddParts(CustomVector3 target, float[] parts, float k)
    {
        target.x += k * parts[0];
        if (parts.Length > 1)
            target.y += k * parts[1];
        if (parts.Length > 2)
            target.z += k * parts[2];
    }
}
