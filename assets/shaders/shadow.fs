#version 330

// Depth only: the shadow map keeps the depth buffer and nothing else.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
