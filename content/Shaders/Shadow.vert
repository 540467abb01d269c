#version 330

// Depth from the sun's point of view; SKINNED meshes are models of rigid parts (see Lit.vert).
layout(location = 0) in vec3 aPosition;
layout(location = 4) in float aBone;

uniform mat4 uModel;
uniform mat4 uViewProj;
#if SKINNED
uniform mat4 uBones[32];
#endif

void main()
{
#if SKINNED
    mat4 model = uBones[int(aBone + 0.5)];
#else
    mat4 model = uModel;
#endif
    gl_Position = uViewProj * (model * vec4(aPosition, 1.0));
}
