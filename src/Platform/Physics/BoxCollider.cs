/*
 * Lets rays be tested against oriented boxes. A collider adds itself to its scene's collider list
 * on registering and leaves it on unregistering. The cast walks a list it is given, skips
 * colliders that are inactive or outside the layer mask, and keeps the nearest hit within the
 * maximum distance. Each box is tested in its object's own space, where it is axis-aligned, and
 * the result is carried back to world space.
 */
using System.Numerics;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Platform.Physics;

/// <summary>A box in its object's space (centre and size, turned and scaled with the object) that ray casts can hit.
/// Hosts do not draw it.</summary>
public sealed class BoxCollider : Behaviour
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    internal override void Register(Scene scene) => scene.Colliders.Add(this);

    internal override void Unregister(Scene scene) => scene.Colliders.Remove(this);
}

internal static class Raycaster
{
    public static bool Cast(List<BoxCollider> colliders, Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var o = c.Owner;
            if (!LayerMask.Contains(layerMask, o.Layer)) continue;
            // Since best starts at maxDistance, one comparison enforces both range and nearness;
            // on a tie the later collider in the list wins.
            if (Intersect(c, ray, out float dist, out var point, out var normal) && dist <= best)
            {
                best = dist;
                hit = new RaycastHit(c, point, dist, normal);
                found = true;
            }
        }
        return found;
    }

    // Slab test in the box's own space; distances are measured back in world space so that scaled boxes compare fairly.
    private static bool Intersect(BoxCollider c, Ray ray, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = default;
        normal = default;
        var toWorld = c.Owner.LocalToWorld;
        // An object scaled to zero on an axis has no inverse matrix, so it is never hit.
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return false;
        var o = Vector3.Transform(ray.Origin, toLocal) - c.Center;
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = c.Size * 0.5f;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of faces never crosses them, so it can only hit if it
            // starts between them; this also avoids dividing by zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            // With hi 0.5, oi 3 and di -1, t1 is 3.5 and t2 is 2.5; the swap makes 2.5 the entry,
            // through the positive face.
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            // The ray is inside only after entering all slabs, so the latest entry decides the
            // face.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (tMax < 0f) return false;
        // A ray that starts inside the box hits it where it starts.
        float t = tMin >= 0f ? tMin : 0f;
        var localHit = o + d * t + c.Center;
        point = Vector3.Transform(localHit, toWorld);
        distance = Vector3.Distance(ray.Origin, point);
        var ln = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), 2 => new Vector3(0, 0, sign), _ => -d };
        // The inverse transpose keeps the normal perpendicular to its face under uneven scaling.
        normal = Vector3.Normalize(Vector3.TransformNormal(ln, Matrix4x4.Transpose(toLocal)));
        return true;
    }
}
