#version 330

// Copies depths of one map into another where the scissor lets it: a quad over the whole map.
layout(location = 0) in vec3 aPosition;

void main()
{
    gl_Position = vec4(aPosition.xy, 0.0, 1.0);
}
