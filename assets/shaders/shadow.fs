#version 330

// Depth only: the shadow map and the view's depth pre-pass keep the depth buffer and nothing else. No colour
// output, so software GL can skip the fragment shader and only test and write depth.
void main()
{
}
