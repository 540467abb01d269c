#version 330

// Depth from the sun's point of view.
layout(location = 0) in vec3 aPosition;

uniform mat4 uModel;
uniform mat4 uViewProj;

void main()
{
    gl_Position = uViewProj * (uModel * vec4(aPosition, 1.0));
}
