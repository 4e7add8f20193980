#version 330

// Depth only, in the view: the same position as the lit pass works out, so the lit pass then shades each
// pixel once, the nearest surface's.
in vec3 vertexPosition;
layout(location = 5) in float vertexPart;
layout(location = 8) in mat4 instanceTransform;
layout(location = 13) in vec4 instanceSwallow;
layout(location = 14) in vec4 instanceExtra;
layout(location = 15) in float instanceHiddenParts;

uniform mat4 viewProjection;

invariant gl_Position;

#include "swallow.glsl"
#include "parts.glsl"

void main()
{
    vec3 worldPos = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
    float amount;
    worldPos = swallowVertex(worldPos, instanceSwallow, instanceExtra.x, amount);
    gl_Position = partHidden(vertexPart, instanceHiddenParts) ? OUT_OF_VIEW : viewProjection * vec4(worldPos, 1.0);
}
