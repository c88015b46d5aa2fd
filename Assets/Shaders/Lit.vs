#version 330
// Instanced: each instance brings its model matrix (four columns, an affine transform: the first three carry the
// inverse squared scale of their axis in w, for the normals), its base colour and, with EMISSION, its emission.
// With RUN_COLOR the instances share one colour, a uniform of the fragment shader. Every output costs the software
// rasteriser at each triangle and pixel: most items do not glow, and a run of one mesh mostly has one colour.
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 10) in vec4 instanceModel0;
layout(location = 11) in vec4 instanceModel1;
layout(location = 12) in vec4 instanceModel2;
layout(location = 13) in vec4 instanceModel3;
layout(location = 14) in vec4 instanceColor;
#ifdef EMISSION
layout(location = 15) in vec4 instanceEmission;
flat out vec3 fragEmission;
#endif

uniform mat4 viewProjection;

out vec3 fragNormal;
#ifndef RUN_COLOR
flat out vec4 fragColor;
#endif

void main()
{
    mat3 m = mat3(instanceModel0.xyz, instanceModel1.xyz, instanceModel2.xyz);
    // Inverse-transpose for scale without shear: each axis divided by its squared scale.
    fragNormal = m * (vertexNormal * vec3(instanceModel0.w, instanceModel1.w, instanceModel2.w));
#ifndef RUN_COLOR
    fragColor = instanceColor;
#endif
#ifdef EMISSION
    fragEmission = instanceEmission.rgb;
#endif
    gl_Position = viewProjection * vec4(m * vertexPosition + instanceModel3.xyz, 1.0);
}
