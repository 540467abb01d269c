#version 330

// One triangle over the whole screen just short of the far plane: drawn after the opaque
// surfaces, the depth test leaves only the pixels they did not cover.
layout(location = 0) in vec3 aPosition;

out vec2 vNdc;

void main()
{
    vNdc = aPosition.xy;
    gl_Position = vec4(aPosition.xy, 0.99999, 1.0);
}
