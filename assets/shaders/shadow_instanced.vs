#version 330

in vec3 vertexPosition;
layout(location = 8) in mat4 instanceTransform;
layout(location = 13) in vec4 instanceSwallow;
layout(location = 14) in vec4 instanceExtra;

uniform mat4 lightViewProjection;

#include "swallow.glsl"

void main()
{
    vec3 worldPos = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
    float amount;
    worldPos = swallowVertex(worldPos, instanceSwallow, instanceExtra.x, amount);
    // Pieces left out of the view still cast their shadows: a building that steps aside keeps the street's light as it was.
    gl_Position = lightViewProjection * vec4(worldPos, 1.0);
}
