// Leaving pieces of a merged mesh out: every vertex carries the number of the
// piece it came from, every instance a mask of the pieces not to draw (whole
// numbers below 2^24, exact in a float). A left-out piece's vertices all go to
// one point outside the view, so its triangles have no area and draw nothing.
bool partHidden(float part, float hiddenParts)
{
    uint bit = uint(part + 0.5);
    return bit < 24u && ((uint(hiddenParts + 0.5) >> bit) & 1u) != 0u;
}

const vec4 OUT_OF_VIEW = vec4(2.0, 2.0, 2.0, 1.0);
