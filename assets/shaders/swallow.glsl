// The swallow effect: geometry within reach of the draw-in point is pulled
// toward it, harder the closer it is and the stronger the effect, and swirls
// around the point's vertical axis as it goes in. At strength 0 or reach 0 it
// leaves the vertex where it is.
//   swallow.xyz  draw-in point (world space)
//   swallow.w    strength, 0..1
//   reach        distance from the point within which vertices are pulled
vec3 swallowVertex(vec3 worldPos, vec4 swallow, float reach, out float amount)
{
    amount = 0.0;
    float strength = clamp(swallow.w, 0.0, 1.0);
    if (strength <= 0.0 || reach <= 0.0) return worldPos;

    vec3 offset = worldPos - swallow.xyz;
    float inside = clamp((reach - length(offset)) / reach, 0.0, 1.0);
    // Ease out: the first stretch comes quickly, the last bit into the point slowly.
    float pull = strength * inside * (2.0 - inside);
    amount = pull;

    float angle = pull * 2.4;
    float c = cos(angle);
    float s = sin(angle);
    vec3 swirled = vec3(offset.x * c - offset.z * s, offset.y, offset.x * s + offset.z * c);
    return swallow.xyz + swirled * (1.0 - pull);
}
