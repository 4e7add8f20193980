#version 330

in vec3 fragWorldPos;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec4 fragLightPos;
in float fragPull;
flat in vec4 fragSurface;   // emission, unlit, receives shadows, swallow strength

uniform sampler2D texture0;
uniform sampler2DShadow shadowMap;

uniform vec3 lightDirection;   // the direction the light travels, normalised
uniform vec3 lightColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform vec2 fogRamp;          // scale, offset: fog = distance from the eye * scale + offset
uniform float shadowStrength;  // 0 no shadows, 1 full

out vec4 finalColor;

float shadowFactor(float slope)
{
    vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float bias = mix(0.0006, 0.0030, slope);
    // The map compares and filters in the sampler: one read gives the lit share of the four nearest
    // texels, blended by the position between them, a soft edge one texel wide.
    float lit = texture(shadowMap, vec3(p.xy, p.z - bias));
    // Fade out toward the rim of the light's box, so its edge never shows as a line on the ground.
    vec2 rim = abs(p.xy - 0.5) * 2.0;
    return mix(lit, 1.0, smoothstep(0.9, 1.0, max(rim.x, rim.y)));
}

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    vec4 base = texel * fragColor;

    // Low-poly look: one normal per face, taken from the screen-space slope of the surface.
    vec3 flatNormal = normalize(cross(dFdx(fragWorldPos), dFdy(fragWorldPos)));
    vec3 toEye = viewPosition - fragWorldPos;
    if (dot(flatNormal, toEye) < 0.0) flatNormal = -flatNormal;

    vec3 toLight = -lightDirection;
    float ndl = max(dot(flatNormal, toLight), 0.0);
    // Faces turned from the light and surfaces that take no shadows skip the map read.
    float receives = shadowStrength * fragSurface.z;
    float shadow = ndl > 0.0 && receives > 0.0 ? mix(1.0, shadowFactor(1.0 - ndl), receives) : 1.0;

    vec3 ambient = mix(ambientGround, ambientSky, flatNormal.y * 0.5 + 0.5);
    vec3 color = base.rgb * (ambient + lightColor * ndl * shadow);
    color += base.rgb * fragSurface.x;
    color = mix(color, base.rgb, clamp(fragSurface.y, 0.0, 1.0));

    // Being swallowed: the whole thing brightens with the effect's strength, and what is being
    // pulled in takes the creature's violet glow.
    color *= 1.0 + 0.3 * fragSurface.w;
    color = mix(color, color * 1.5 + vec3(0.35, 0.12, 0.45), clamp(fragPull, 0.0, 1.0));

    float fog = clamp(length(toEye) * fogRamp.x + fogRamp.y, 0.0, 1.0);
    color = mix(color, fogColor, fog);

    finalColor = vec4(color, base.a);
}
