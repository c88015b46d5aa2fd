#version 330
in vec3 fragNormal;
#ifdef RUN_COLOR
// the one colour of the instances drawn
uniform vec4 runColor;
#define ITEM_COLOR runColor
#else
flat in vec4 fragColor;
#define ITEM_COLOR fragColor
#endif
#ifdef EMISSION
flat in vec3 fragEmission;
#endif

// LIGHTS, 1 or 2, is the frame's count of lights (an absent one is black): a variant for each.
uniform vec3 lightDirection[LIGHTS];
uniform vec3 lightColor[LIGHTS];
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 viewDirection;
uniform int unlit;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 base = ITEM_COLOR.rgb;
    vec3 light;
    if (unlit == 1)
    {
        light = vec3(1.0);
    }
    else
    {
        light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        // Slightly wrapped diffuse: faces turned away keep some shape.
        light += lightColor[0] * max((dot(n, -lightDirection[0]) + 0.15) / 1.15, 0.0);
#if LIGHTS == 2
        light += lightColor[1] * max((dot(n, -lightDirection[1]) + 0.15) / 1.15, 0.0);
#endif
        // A soft rim lifts silhouettes off the background.
        float edge = 1.0 - clamp(dot(n, -viewDirection), 0.0, 1.0);
        float rim = edge * edge * edge;
        light += ambientSky * rim * 0.35;
    }
#ifdef EMISSION
    vec3 color = base * light + fragEmission;
#else
    vec3 color = base * light;
#endif
    // Opaque items come with an alpha of 1; transparent ones blend by theirs.
    finalColor = vec4(color, ITEM_COLOR.a);
}
