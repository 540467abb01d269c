#version 330

// One triangle over the whole screen just short of the far plane: drawn after the opaque
// surfaces, the depth test leaves only the pixels they did not cover.
layout(location = 0) in vec3 aPosition;

uniform mat4 uInvViewProj;
uniform vec3 uCameraPos;

out vec3 vRay;

void main()
{
    vec4 far = uInvViewProj * vec4(aPosition.xy, 1.0, 1.0);
    vRay = far.xyz / far.w - uCameraPos;
    gl_Position = vec4(aPosition.xy, 0.99999, 1.0);
}
