#version 330
// Instanced: each instance brings its model matrix (four columns), base colour and emission.
layout(location = 0) in vec3 vertexPosition;
layout(location = 2) in vec3 vertexNormal;
layout(location = 10) in vec4 instanceModel0;
layout(location = 11) in vec4 instanceModel1;
layout(location = 12) in vec4 instanceModel2;
layout(location = 13) in vec4 instanceModel3;
layout(location = 14) in vec4 instanceColor;
layout(location = 15) in vec4 instanceEmission;

uniform mat4 viewProjection;

out vec3 fragNormal;
flat out vec4 fragColor;
flat out vec4 fragEmission;

void main()
{
    mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
    mat3 m = mat3(model);
    // Inverse-transpose for scale without shear: divide by the squared scale of each axis.
    vec3 invScale2 = vec3(1.0 / max(dot(m[0], m[0]), 1e-8), 1.0 / max(dot(m[1], m[1]), 1e-8), 1.0 / max(dot(m[2], m[2]), 1e-8));
    fragNormal = m * (vertexNormal * invScale2);
    fragColor = instanceColor;
    fragEmission = instanceEmission;
    gl_Position = viewProjection * (model * vec4(vertexPosition, 1.0));
}
