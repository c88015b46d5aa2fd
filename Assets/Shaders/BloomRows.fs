#version 330
// What glows (the colour times the emission the opaque pass left in alpha), read at the centres of the bloom's
// texels, then blurred along the rows: the 9-tap Gaussian (0.2270, 0.1946, 0.1216, 0.0541, 0.0162) twice over, as
// one 17-tap kernel. Texels outside glowTexels are taken as dark: nothing glows there, and the scene there may be
// another frame's. The scene's texture may hold only the part that glows: sceneToTexture takes a point of the
// scene in bloom texels to that texture's coordinates (scale, then offset).
uniform sampler2D texture0;
uniform vec2 bloomSize;
uniform vec4 glowTexels;
uniform vec4 sceneToTexture;
out vec4 finalColor;

const float weights[9] = float[9](0.1632286340, 0.1505916727, 0.1180715851, 0.0781884587, 0.0431921110,
    0.0194594595, 0.0068663258, 0.0017531045, 0.0002629657);

void main()
{
    vec2 k = floor(gl_FragCoord.xy);
    vec3 sum = vec3(0.0);
    if (k.y >= glowTexels.y && k.y < glowTexels.w)
    {
        for (int i = -8; i <= 8; i++)
        {
            float x = clamp(k.x + float(i), 0.0, bloomSize.x - 1.0);
            if (x < glowTexels.x || x >= glowTexels.z) continue;
            vec4 c = texture(texture0, vec2(x + 0.5, k.y + 0.5) * sceneToTexture.xy + sceneToTexture.zw);
            sum += c.rgb * c.a * weights[abs(i)];
        }
    }
    finalColor = vec4(sum, 1.0);
}
