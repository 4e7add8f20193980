#version 330

// Per vertex (raylib's default attribute names, bound to its fixed locations).
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
layout(location = 5) in float vertexPart;   // piece of a merged mesh, 0 when the mesh is one piece

// Per instance: the renderer's world matrix, its material colour and the
// swallow properties of its material instance.
// Their locations are fixed here (raylib binds only its own attribute names),
// so the lit and the shadow pass read one instance buffer the same way.
layout(location = 8) in mat4 instanceTransform;
layout(location = 12) in vec4 instanceColor;
layout(location = 13) in vec4 instanceSwallow;
layout(location = 14) in vec4 instanceExtra;   // reach, emission, unlit, receives shadows
layout(location = 15) in float instanceHiddenParts;

uniform mat4 viewProjection;
uniform mat4 lightViewProjection;

out vec3 fragWorldPos;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec4 fragLightPos;
out float fragPull;              // how far the swallow pulls this vertex toward the point
// The same for every vertex of an instance: not interpolated, which saves the rasterizer work per pixel.
flat out vec4 fragSurface;       // emission, unlit, receives shadows, swallow strength

// The depth pre-pass works the position out the same way: both must land on the very same depth.
invariant gl_Position;

#include "swallow.glsl"
#include "parts.glsl"

void main()
{
    vec3 worldPos = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
    float amount;
    worldPos = swallowVertex(worldPos, instanceSwallow, instanceExtra.x, amount);

    fragWorldPos = worldPos;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * instanceColor;
    fragLightPos = lightViewProjection * vec4(worldPos, 1.0);
    fragPull = amount;
    fragSurface = vec4(instanceExtra.yzw, clamp(instanceSwallow.w, 0.0, 1.0));
    gl_Position = partHidden(vertexPart, instanceHiddenParts) ? OUT_OF_VIEW : viewProjection * vec4(worldPos, 1.0);
}
