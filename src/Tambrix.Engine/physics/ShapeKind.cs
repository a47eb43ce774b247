/*
 * Selects the routine in Overlap.Test; boxes also report Polygon.
 */
namespace Tambrix.Engine;

internal enum ShapeKind
{
    Circle,
    Polygon,
}
