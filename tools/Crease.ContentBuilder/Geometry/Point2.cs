namespace Crease.ContentBuilder.Geometry;

/// <summary>A point of the table plane: X is the scene's x, Z the scene's z (away from the camera).</summary>
internal readonly record struct Point2(double X, double Z)
{
    public static Point2 operator +(Point2 a, Point2 b) => new(a.X + b.X, a.Z + b.Z);

    public static Point2 operator -(Point2 a, Point2 b) => new(a.X - b.X, a.Z - b.Z);

    public static Point2 operator *(Point2 a, double s) => new(a.X * s, a.Z * s);

    public double Length => Math.Sqrt((X * X) + (Z * Z));

    public Point2 Normalized()
    {
        double l = Length;
        return l > 0 ? new Point2(X / l, Z / l) : this;
    }

    /// <summary>The direction turned a quarter turn (left of this one when Z points up).</summary>
    public Point2 Perpendicular => new(-Z, X);

    public static double Dot(Point2 a, Point2 b) => (a.X * b.X) + (a.Z * b.Z);

    public static double Cross(Point2 a, Point2 b) => (a.X * b.Z) - (a.Z * b.X);

    public static Point2 Lerp(Point2 a, Point2 b, double t) => new(a.X + ((b.X - a.X) * t), a.Z + ((b.Z - a.Z) * t));

    public static double Distance(Point2 a, Point2 b) => (a - b).Length;
}
