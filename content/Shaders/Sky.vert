#version 330

// One triangle over the whole screen, behind everything.
layout(location = 0) in vec3 aPosition;

out vec2 vNdc;

void main()
{
    vNdc = aPosition.xy;
    gl_Position = vec4(aPosition.xy, 1.0, 1.0);
}
