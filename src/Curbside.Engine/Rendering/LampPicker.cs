using System.Numerics;

namespace Curbside.Engine;

/// <summary>
/// Chooses the lamps a frame is lit with: pinned lamps first, then the ones whose reach comes nearest the camera.
/// The host lists each object's lamps in this order and stops at its per-object limit, so the first entries are
/// the ones no object loses.
/// </summary>
public static class LampPicker
{
    /// <summary>
    /// Fills <paramref name="picked"/> (and each one's score in <paramref name="scores"/>) with at most
    /// <paramref name="max"/> lit lamps, best first, and returns how many. Suns and dark or reachless lamps are left out.
    /// </summary>
    public static int Pick(ComponentSet<Light> lights, Vector3 camPos, int max, Light?[] picked, float[] scores)
    {
        max = Math.Min(max, Math.Min(picked.Length, scores.Length));
        int n = 0;
        for (int i = 0; i < lights.Count && max > 0; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Sun || !(l.Intensity > 0) || !(l.Range > 0)) continue;
            float score = l.Pinned ? float.NegativeInfinity : Vector3.Distance(l.Transform.Position, camPos) - l.Range;
            if (float.IsNaN(score)) continue;
            if (n < max) { picked[n] = l; scores[n] = score; n++; continue; }
            int worst = 0;
            for (int k = 1; k < n; k++) if (scores[k] > scores[worst]) worst = k;
            if (score < scores[worst]) { picked[worst] = l; scores[worst] = score; }
        }
        // Best first (insertion sort: there are only a handful).
        for (int i = 1; i < n; i++)
        {
            var l = picked[i]; float s = scores[i];
            int k = i - 1;
            while (k >= 0 && scores[k] > s) { picked[k + 1] = picked[k]; scores[k + 1] = scores[k]; k--; }
            picked[k + 1] = l; scores[k + 1] = s;
        }
        return n;
    }
}
